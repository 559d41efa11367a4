#!/usr/bin/env bash
# Start-up of a player's package against the wave-1 build (a8f35d1, run with `dotnet`), side by side.
# usage: bench/startup.sh PACKAGE_DIR OLD_APP_DLL [RUNS]
#   PACKAGE_DIR  an unpacked linux-x64 package (bash build/package.sh linux-x64)
#   OLD_APP_DLL  the wave-1 build's app/bin/Release/net10.0/LongboardRun.dll
# 1. Cold start: process start to the end of level 1's first frame, headless, each run with a fresh data
#    folder (the package's first run). Old and new runs alternate (and the package with tiered compilation
#    back on); medians, and the median of paired ratios.
# 2. Passes: the package plays level 1 over and over (--level-file), the automatic player finishing each
#    pass; each pass's wall time comes from the LevelStarted times in analytics.jsonl. Also with tiered
#    compilation switched back on (DOTNET_TieredCompilation=1; the packages ship it off), which recompiles
#    hot code while the game runs.
set -euo pipefail
pkg=$(cd "$1" && pwd); old=$(realpath "$2"); runs=${3:-9}
new_exe="$pkg/LongboardRun"
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT

median() { sort -g | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }

# The frame after which level 1 has had its first frame: the frame LevelStarted is logged in, plus two.
first_level_frame() {
    local d="$tmp/probe-$1"; shift
    "$@" --headless --frames 400 --data-dir "$d" >/dev/null 2>&1
    python3 -c 'import json,sys; print(next(json.loads(l.lstrip("\ufeff"))["frame"] for l in open(sys.argv[1]) if "LevelStarted" in l) + 2)' "$d/analytics.jsonl"
}
old_frames=$(first_level_frame old dotnet "$old")
new_frames=$(first_level_frame new "$new_exe")

wall_ms() {
    local d; d=$(mktemp -d -p "$tmp"); local s e
    s=$(date +%s%N); "$@" --headless --data-dir "$d" >/dev/null 2>&1; e=$(date +%s%N)
    rm -rf "$d"; echo $(((e - s) / 1000000))
}
for i in $(seq "$runs"); do
    o=$(wall_ms dotnet "$old" --frames "$old_frames"); n=$(wall_ms "$new_exe" --frames "$new_frames")
    t=$(DOTNET_TieredCompilation=1 wall_ms "$new_exe" --frames "$new_frames")
    echo "$o" >>"$tmp/old"; echo "$n" >>"$tmp/new"; echo "$t" >>"$tmp/tiered"; echo "$o $n" | awk '{print $1 / $2}' >>"$tmp/ratio"
done
printf 'cold start to level 1 (frames %s / %s), %s runs each: wave-1 %s ms, package %s ms, ratio of medians %.2f, median paired ratio %.2f\n' \
    "$old_frames" "$new_frames" "$runs" "$(median <"$tmp/old")" "$(median <"$tmp/new")" \
    "$(echo "$(median <"$tmp/old") / $(median <"$tmp/new")" | bc -l)" "$(median <"$tmp/ratio")"
printf 'the package with tiered compilation back on: %s ms (ratio to wave-1 %.2f)\n' "$(median <"$tmp/tiered")" \
    "$(echo "$(median <"$tmp/old") / $(median <"$tmp/tiered")" | bc -l)"

# Passes of level 1 in one process: four, so three later ones.
passes() {
    local d; d=$(mktemp -d -p "$tmp")
    env "$@" "$new_exe" --headless --autoplay --frames 9000 --level-file "$pkg/content/levels/level01.json" --data-dir "$d" >/dev/null 2>&1
    python3 - "$d/level-file/analytics.jsonl" <<'PY'
import datetime, json, sys
ts = [datetime.datetime.fromisoformat(json.loads(l.lstrip("\ufeff"))["utc"].rstrip("Z")[:26]) for l in open(sys.argv[1]) if "LevelStarted" in l]
print(" ".join(f"{(b - a).total_seconds() * 1000:.1f}" for a, b in zip(ts, ts[1:])))
PY
    rm -rf "$d"
}
for mode in shipped tiered; do
    : >"$tmp/p-$mode"
    for i in $(seq "$runs"); do
        if [ "$mode" = shipped ]; then passes X=1 >>"$tmp/p-$mode"; else passes DOTNET_TieredCompilation=1 >>"$tmp/p-$mode"; fi
    done
    line=""
    for k in 1 2 3 4; do line="$line $(cut -d' ' -f$k "$tmp/p-$mode" | median)"; done
    # shellcheck disable=SC2086
    set -- $line
    best=$(printf '%s\n' "$2" "$3" "$4" | sort -g | head -1)
    printf 'passes of level 1, %s (%s runs, medians): %s / %s / %s / %s ms; first against the fastest later pass %.2f\n' \
        "$mode" "$runs" "$1" "$2" "$3" "$4" "$(echo "$1 / $best" | bc -l)"
done
