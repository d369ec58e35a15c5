#!/usr/bin/env bash
# The long kill -9 loop against the app's writers (settings, album, capture, export) and the services (user data writes,
# motif list changes, design saves, sheet rows; each services check starts with SQLite's integrity_check):
# ROUNDS rounds per writer of start, random kill, check. Prints "name: value unit" lines; exits 1 on any loss.
# With --database the services writers run on a throwaway PostgreSQL cluster (scripts/pg-cluster.sh), each on a
# fresh database of its own, as `serve --database` runs them; the check after a kill is then the read-back through
# the API after a restart (the app's file writers ignore the flag).
# Usage: bash scripts/crash-drill.sh [writer|all|all-services] [rounds] [--database]
set -euo pipefail
cd "$(dirname "$0")/.."
export MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_TELEMETRY_OPTOUT=1
dotnet build -c Release tests/Batik.CrashDrill -nologo -v q >/dev/null
drill=(dotnet tests/Batik.CrashDrill/bin/Release/net10.0/linux-x64/Batik.CrashDrill.dll drill "${1:-all}" "${2:-50}")
if [ "${3:-}" != --database ]; then exec "${drill[@]}"; fi
pgdir=$(mktemp -d /tmp/batik-drill-pg.XXXXXX)
trap 'bash scripts/pg-cluster.sh stop "$pgdir"' EXIT
pg=$(bash scripts/pg-cluster.sh start "$pgdir")
BATIK_TEST_POSTGRES="$pg" "${drill[@]}"
