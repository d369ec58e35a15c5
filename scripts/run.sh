#!/usr/bin/env bash
# Runs the desktop app with its local services embedded. Extra arguments go to the app
# (e.g. --data-dir DIR, --scene NAME, --screenshot FILE --frames N).
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/deps.sh
batik_install_deps
batik_ensure_display
dotnet build src/Batik.Desktop -c Release -nologo -v q
dotnet src/Batik.Desktop/bin/Release/net10.0/linux-x64/Batik.Desktop.dll "$@"
