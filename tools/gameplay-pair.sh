#!/usr/bin/env bash
# Compares the gameplay frame rate of two checkouts on a busy machine: their window benches run in turn,
# N times each, on cores of their own (6 and up, the software GL on one thread fewer) while every other
# process on the machine is moved to cores 0-5; all processes get every core back at the end.
#   tools/gameplay-pair.sh DIR_A DIR_B N [bench arguments, e.g. 15 no-passes mode=0 level=20]
# Each DIR needs `dotnet build bench/Bench -c Release` first. Prints a line a run: fps, the empty frame's
# fps, the median frame in ms, the main thread's processor ms a frame, the ratio and the load.
set -uo pipefail
[[ $# -ge 3 ]] || { sed -n 2,7p "$0"; exit 2; }
a=$1; b=$2; n=$3; shift 3
for d in "$a" "$b"; do
  [[ -f $d/bench/Bench/bin/Release/net10.0/Moto.Bench.dll ]] || { echo "not built: $d (dotnet build bench/Bench -c Release)" >&2; exit 2; }
done
cores=$(nproc --all)
[[ $cores -ge 10 ]] || { echo "needs 10 cores or more (6 for the rest of the machine)" >&2; exit 2; }
pin() { for p in $(ps -eLo lwp=); do taskset -p -c "$1" "$p" >/dev/null 2>&1; done; }
trap 'pin 0-$((cores - 1))' EXIT
pin 0-5
for _ in $(seq 1 "$n"); do
  for d in "$a" "$b"; do
    r=$(LP_NUM_THREADS=$((cores - 7)) taskset -c 6-$((cores - 1)) xvfb-run -a -s "-screen 0 1280x720x24" \
        dotnet "$d/bench/Bench/bin/Release/net10.0/Moto.Bench.dll" gameplay-fps "$@" 2>&1)
    printf '%s: %s fps, empty %s fps, median %s ms, main thread %s ms, ratio %s, load %s\n' "$(basename "$d")" \
      "$(grep -oE '^  [0-9.]+ fps' <<<"$r" | grep -oE '[0-9.]+')" "$(grep -oE 'each: [0-9]+' <<<"$r" | grep -oE '[0-9]+')" \
      "$(grep -oE 'median [0-9.]+' <<<"$r" | cut -d' ' -f2)" "$(grep -oE 'main thread [0-9.]+' <<<"$r" | cut -d' ' -f3)" \
      "$(tail -1 <<<"$r" | grep -oE '[0-9.]+$')" "$(cut -d' ' -f1 /proc/loadavg)"
  done
done
