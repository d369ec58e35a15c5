#!/usr/bin/env bash
# Runs the desktop app with its local services embedded. Extra arguments go to the app
# (e.g. --data-dir DIR, --scene NAME, --screenshot FILE --frames N).
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/deps.sh
batik_install_deps
batik_ensure_display
# The program is published (compiled ahead of time, see Batik.Desktop.csproj), so it starts fast.
out=src/Batik.Desktop/bin/Release/net10.0/linux-x64/publish
stamp=$out/.built
# The build is skipped when no source, project or asset has changed since the last one (it costs seconds even
# when it has nothing to do).
if [ ! -f "$stamp" ] || [ -n "$(find src assets Directory.Build.props Directory.Packages.props -newer "$stamp" -type f -not -path '*/bin/*' -not -path '*/obj/*' -print -quit)" ]; then
  dotnet publish src/Batik.Desktop -c Release -nologo -v q
  touch "$stamp"
fi
dotnet "$out/Batik.Desktop.dll" "$@"
