#!/usr/bin/env bash
# The scan-scene soak: the app headless in the scan scene against the local services for MINUTES minutes
# (default 30), with frame time, memory and log size per minute. Not part of CI.
# Usage: bash scripts/soak.sh [minutes]
set -euo pipefail
cd "$(dirname "$0")/.."
export BATIK_SOAK_MINUTES=${1:-30} MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_TELEMETRY_OPTOUT=1
exec dotnet run -c Release --project bench/Batik.Bench -- reliability.soak
