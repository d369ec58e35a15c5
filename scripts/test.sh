#!/usr/bin/env bash
# Builds and runs every test project; ends with one line "N passed, N failed, N skipped".
set -uo pipefail
cd "$(dirname "$0")/.."
. scripts/deps.sh
batik_install_deps || exit 1
batik_ensure_display || exit 1
log=$(mktemp)
dotnet test Batik.slnx -nologo 2>&1 | tee "$log"; rc=${PIPESTATUS[0]}
awk '/^(Passed|Failed)! +- /{gsub(",","");for(i=1;i<=NF;i++){if($i=="Failed:")f+=$(i+1);if($i=="Passed:")p+=$(i+1);if($i=="Skipped:")s+=$(i+1)};n++}
     END{printf "%d passed, %d failed, %d skipped\n",p,f,s; if(!n) exit 1}' "$log" || rc=1
rm -f "$log"
exit $rc
