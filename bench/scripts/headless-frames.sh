#!/usr/bin/env bash
# Whole-process headless cost of the frames between two frame counts, old build against new build:
# wall time and CPU time (user + system, all threads) of `--headless --autoplay --frames N`.
# Runs are interleaved (old, new, old, new ...) so machine load hits both alike; prints medians of the
# per-run differences (long run minus short run) and their ratio.
# usage: headless-frames.sh OLD_APP_DLL NEW_APP_DLL [runs=7] [short=2400] [long=6000] [extra app args...]
set -euo pipefail
old=$1; new=$2; runs=${3:-7}; short=${4:-2400}; long=${5:-6000}; shift $(( $# < 5 ? $# : 5 ))
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
run() { # dll frames -> "wall cpu" seconds
  local data="$tmp/data.$RANDOM"
  /usr/bin/time -f "%e %U %S" -o "$tmp/time" dotnet "$1" --headless --autoplay --frames "$2" --data-dir "$data" "${@:3}" >/dev/null 2>&1
  rm -rf "$data"
  awk '{printf "%s %.3f\n", $1, $2 + $3}' "$tmp/time"
}
median() { sort -g | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }
for i in $(seq "$runs"); do
  for which in old new; do
    dll=$old; [ "$which" = new ] && dll=$new
    read -r sw sc < <(run "$dll" "$short" "$@")
    read -r lw lc < <(run "$dll" "$long" "$@")
    echo "$sw" >>"$tmp/$which.short"; echo "$lw" >>"$tmp/$which.long"
    echo "$lw - $sw" | bc -l >>"$tmp/$which.wall"
    echo "$lc - $sc" | bc -l >>"$tmp/$which.cpu"
  done
done
for which in old new; do
  printf '%s: %s frames %.2f s, %s frames %.2f s; difference: wall %.3f s, cpu %.3f s (medians of %s)\n' "$which" \
    "$short" "$(median <"$tmp/$which.short")" "$long" "$(median <"$tmp/$which.long")" \
    "$(median <"$tmp/$which.wall")" "$(median <"$tmp/$which.cpu")" "$runs"
done
printf 'ratio old/new of the differences: wall %.2f, cpu %.2f\n' \
  "$(echo "$(median <"$tmp/old.wall") / $(median <"$tmp/new.wall")" | bc -l)" \
  "$(echo "$(median <"$tmp/old.cpu") / $(median <"$tmp/new.cpu")" | bc -l)"
