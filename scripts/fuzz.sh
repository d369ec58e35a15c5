#!/usr/bin/env bash
# Coverage-guided fuzzing of the app's and the services' readers with afl++ and SharpFuzz, each target for a
# bounded time. Installs afl++ (Debian) and the SharpFuzz instrumenter (dotnet tool) itself; not part of CI.
# Usage: bash scripts/fuzz.sh [seconds per target] [target...]
# Findings land in bench/Batik.Fuzz/findings/<target>/ (crashes and hangs); copy each crash into
# tests/Batik.App.Tests/Reliability/FuzzFindings/<target>/ so the regression test replays it.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-60}; shift || true
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(catalogue settings similarity-answer gamebackend-request storage-request similarity-request
  extraction-request extraction-upload designs-request sheet-request dashboard-request picture)
export MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

if ! command -v afl-fuzz >/dev/null; then
  apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq afl++ >/dev/null
fi
tools=$PWD/bench/Batik.Fuzz/.tools
[ -x "$tools/sharpfuzz" ] || dotnet tool install SharpFuzz.CommandLine --version 2.3.0 --tool-path "$tools" >/dev/null

out=$PWD/bench/Batik.Fuzz/out
rm -rf "$out"
dotnet publish -c Release bench/Batik.Fuzz -o "$out" -nologo -v q >/dev/null
dotnet "$out/Batik.Fuzz.dll" --write-seeds bench/Batik.Fuzz/seeds
# Instrumented code only runs under afl-fuzz (it writes to afl's shared memory), so the seeds come first.
# Only managed code is coverage-guided; the native picture decoders run but are not instrumented.
for dll in Batik.Engine.dll Batik.App.dll Batik.Services.dll; do "$tools/sharpfuzz" "$out/$dll" >/dev/null; done

# The highest resident set (VmHWM) of any process under afl-fuzz, sampled each second until afl-fuzz ends: the
# target's memory over the whole run, including inputs that were refused.
peak_rss_of_children() {
  local root=$1 peak=0 pid kib
  while kill -0 "$root" 2>/dev/null; do
    for pid in $(descendants "$root"); do
      kib=$(awk '$1=="VmHWM:"{print $2}' "/proc/$pid/status" 2>/dev/null || true)
      [ -n "$kib" ] && [ "$kib" -gt "$peak" ] && peak=$kib
    done
    sleep 1
  done
  echo "$peak"
}
descendants() {
  local pid
  for pid in $(ps -o pid= --ppid "$1"); do echo "$pid"; descendants "$pid"; done
}

export OPENCV_LOG_LEVEL=ERROR AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_SKIP_CPUFREQ=1
memory_mib=2048
for target in "${targets[@]}"; do
  seeds=bench/Batik.Fuzz/seeds/$target
  findings=bench/Batik.Fuzz/findings/$target
  rm -rf "$findings"; mkdir -p "$findings"
  export BATIK_FUZZ_CRASH_LOG=$PWD/$findings.thrown BATIK_FUZZ_HEAVY_DIR=$PWD/$findings/heavy
  rm -f "$BATIK_FUZZ_CRASH_LOG"
  # An input must not make a reader allocate without bound: the target's memory is capped at $memory_mib MiB.
  # Not with afl's -m: that caps the address space, and the .NET runtime reserves nearly all of whatever it is
  # given, so a thread or library started later finds none left and the run dies of it ("crashes" that no input
  # causes). The data limit counts only memory written to, so a reader that allocates too much still fails.
  timeout $((seconds + 30)) afl-fuzz -V "$seconds" -t 5000 -m none -i "$seeds" -o "$findings" -- \
    sh -c 'ulimit -d "$0" && exec "$@"' $((memory_mib * 1024)) dotnet "$out/Batik.Fuzz.dll" "$target" >"$findings.log" 2>&1 &
  afl=$!
  peak=$(peak_rss_of_children "$afl")
  wait "$afl" || true
  stats=$findings/default/fuzzer_stats
  execs=$(awk -F' *: *' '$1=="execs_done"{print $2}' "$stats" 2>/dev/null || echo 0)
  paths=$(awk -F' *: *' '$1=="corpus_count"{print $2}' "$stats" 2>/dev/null || echo 0)
  crashes=$(find "$findings/default/crashes" -type f -name 'id:*' 2>/dev/null | wc -l)
  hangs=$(find "$findings/default/hangs" -type f -name 'id:*' 2>/dev/null | wc -l)
  echo "fuzz_${target}_execs: ${execs:-0} count"
  echo "fuzz_${target}_corpus: ${paths:-0} count"
  echo "fuzz_${target}_crashes: $crashes count"
  echo "fuzz_${target}_hangs: $hangs count"
  echo "fuzz_${target}_peak_rss: $((peak / 1024)) MiB"
  # Inputs that raised the peak by more than 256 MiB in one run, kept in findings/<target>/heavy/.
  echo "fuzz_${target}_heavy_inputs: $(find "$findings/heavy" -type f 2>/dev/null | wc -l) count"
  # afl keeps one input per new path; this counts every input whose reader threw (what it threw is in the file).
  thrown=0
  [ -f "$BATIK_FUZZ_CRASH_LOG" ] && thrown=$(grep -c -- '^--- pid' "$BATIK_FUZZ_CRASH_LOG" || true)
  echo "fuzz_${target}_thrown: $thrown count"
done
