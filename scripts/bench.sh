#!/usr/bin/env bash
# Prints the performance figures, one per line as "name: value unit". A virtual screen is started when there
# is no display, so the windowed figures are measured too. Argument: an optional name filter.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/deps.sh
batik_install_deps
batik_ensure_display
dotnet run -c Release --project bench/Batik.Bench -- "$@"
