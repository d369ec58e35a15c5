#!/usr/bin/env bash
# The long kill -9 loop against the app's writers (settings, album, capture, export) and the services (user data writes,
# motif list changes, design saves, sheet rows; each services check starts with SQLite's integrity_check):
# ROUNDS rounds per writer of start, random kill, check. Prints "name: value unit" lines; exits 1 on any loss.
# Usage: bash scripts/crash-drill.sh [writer|all] [rounds]
set -euo pipefail
cd "$(dirname "$0")/.."
export MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_TELEMETRY_OPTOUT=1
dotnet build -c Release tests/Batik.CrashDrill -nologo -v q >/dev/null
exec dotnet tests/Batik.CrashDrill/bin/Release/net10.0/linux-x64/Batik.CrashDrill.dll drill "${1:-all}" "${2:-50}"
