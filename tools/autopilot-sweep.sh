#!/usr/bin/env bash
# Rides every level of both modes by the autopilot, once for each pace given (the autopilot's speeds
# times it), each ride in a headless process of its own, and lists the rides that did not finish or
# in which the physics threw the bike (high above the road or faster than its engine goes).
#   tools/autopilot-sweep.sh [PACE ...]        (default paces: 0.9 1 1.1 1.15)
# Builds nothing: run `dotnet build Moto.slnx` first. Exits 1 when any ride was thrown or unfinished.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
game="$root/src/Desktop/bin/Debug/net10.0/moto.dll"
[[ -f "$game" ]] || { echo "not built: $game" >&2; exit 2; }
paces=("$@")
[[ ${#paces[@]} -gt 0 ]] || paces=(0.9 1 1.1 1.15)
out=$(mktemp -d)
# KEEP=1 keeps each ride's preferences, report and log.
if [[ -n "${KEEP:-}" ]]; then echo "rides in $out"; else trap 'rm -rf "$out"' EXIT; fi

ride() {
    local mode=$1 level=$2 pace=$3 dir="$out/$1-$2-$3"
    mkdir -p "$dir"
    printf '{"ints":{"FirstPlay":1,"Demo":1,"Level_Number":%d,"SceneNumber":%d},"floats":{"AutopilotPace":%s}}' \
        "$level" "$mode" "$pace" > "$dir/prefs.json"
    dotnet "$game" --headless --scene 05_GamePlay --autopilot --prefs "$dir/prefs.json" \
        --report "$dir/report.json" --log "$dir/run.log" > /dev/null 2>&1 || echo "exit $?" > "$dir/failed"
}
export -f ride
export out game

for mode in 0 1; do for level in $(seq 1 20); do for pace in "${paces[@]}"; do
    echo "$mode $level $pace"
done; done; done | xargs -P "$(nproc)" -L 1 bash -c 'ride "$@"' _

# The run's own probes come first; each level's are repeated under "levels".
probe() { sed -n "s/^ *\"$1\": *\([^,]*\),\?$/\1/p" "$2" | head -n 1 | tr -d '"'; }
rides=0 thrown=0 unfinished=0
printf '%-4s %-5s %-5s %-9s %-8s %-10s %s\n' mode level pace finished launches highest/m fastest/kmh
for dir in $(ls -d "$out"/*/ | sort -t- -k1,1n -k2,2n -k3,3n); do
    name=$(basename "$dir"); IFS=- read -r mode level pace <<< "$name"
    rides=$((rides + 1))
    report="$dir/report.json"
    if [[ ! -f "$report" ]]; then
        unfinished=$((unfinished + 1)); echo "$mode $level $pace: no report ($(cat "$dir/failed" 2>/dev/null))"; continue
    fi
    done_=$(probe run.completed "$report"); launches=$(probe autopilot.launches "$report")
    highest=$(probe autopilot.highest "$report"); fastest=$(probe autopilot.fastest "$report")
    [[ "$done_" == 1 ]] || unfinished=$((unfinished + 1))
    [[ "${launches:-0}" == 0 ]] || thrown=$((thrown + 1))
    if [[ "$done_" != 1 || "${launches:-0}" != 0 || -n "${VERBOSE:-}" ]]; then
        printf '%-4s %-5s %-5s %-9s %-8s %-10s %s\n' "$mode" "$level" "$pace" "$done_" "$launches" "$highest" "$fastest"
        grep -h "thrown\|failed\|giving up" "$dir/run.log" | sed 's/^/    /' || true
    fi
done
echo "$rides rides: $thrown thrown by the physics, $unfinished unfinished"
[[ $thrown -eq 0 && $unfinished -eq 0 ]]
