#!/usr/bin/env bash
# Whole-process headless cost of the frames between two frame counts, old build against new build.
# Runs are interleaved (old, new, old, new ...) so machine load hits both alike; prints medians.
# usage: headless-frames.sh OLD_APP_DLL NEW_APP_DLL [runs=7] [short=2400] [long=6000] [extra args...]
set -euo pipefail
old=$1; new=$2; runs=${3:-7}; short=${4:-2400}; long=${5:-6000}; shift $(( $# < 5 ? $# : 5 ))
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
run() { # dll frames -> seconds
  local data="$tmp/data.$RANDOM"
  local t0 t1
  t0=$(date +%s.%N)
  dotnet "$1" --headless --autoplay --frames "$2" --data-dir "$data" "${@:3}" >/dev/null 2>&1
  t1=$(date +%s.%N)
  rm -rf "$data"
  echo "$t1 - $t0" | bc -l
}
median() { sort -g | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }
for i in $(seq "$runs"); do
  for which in old new; do
    dll=$old; [ "$which" = new ] && dll=$new
    s=$(run "$dll" "$short" "$@"); l=$(run "$dll" "$long" "$@")
    echo "$s" >>"$tmp/$which.short"; echo "$l" >>"$tmp/$which.long"
    echo "$l - $s" | bc -l >>"$tmp/$which.diff"
  done
done
for which in old new; do
  printf '%s: %s frames %.3f s, %s frames %.3f s, difference %.3f s (medians of %s)\n' "$which" \
    "$short" "$(median <"$tmp/$which.short")" "$long" "$(median <"$tmp/$which.long")" "$(median <"$tmp/$which.diff")" "$runs"
done
od=$(median <"$tmp/old.diff"); nd=$(median <"$tmp/new.diff")
printf 'ratio old/new of the differences: %.2f\n' "$(echo "$od / $nd" | bc -l)"
