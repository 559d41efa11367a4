#!/usr/bin/env bash
# Cold build of one level scene (first build in a fresh process, first frame included), old bench build
# against new, interleaved; prints the medians and their ratio. OLD_ENV / NEW_ENV as in probe-pair.sh;
# OLD_ARGS / NEW_ARGS go to the probe (e.g. NEW_ARGS="--jit-profile DIR": the app's second launch on).
# usage: load-pair.sh OLD_BENCH_DLL NEW_BENCH_DLL RUNS LEVEL.json|slicers:N
set -euo pipefail
old=$1; new=$2; runs=$3; what=$4
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
for i in $(seq "$runs"); do
  for which in old new; do
    dll=$old; envs=${OLD_ENV:-}; extra=${OLD_ARGS:-}; [ "$which" = new ] && { dll=$new; envs=${NEW_ENV:-}; extra=${NEW_ARGS:-}; }
    (cd "$(dirname "$0")/.." && env $envs dotnet "$dll" probe load "$what" --repeats 0 $extra) | sed -E 's/.*cold ([0-9.]+) ms.*/\1/' >>"$tmp/$which"
  done
done
median() { sort -g | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }
o=$(median <"$tmp/old"); n=$(median <"$tmp/new")
printf '%s: old %s ms, new %s ms cold (medians of %s); ratio %.2f\n' "$what" "$o" "$n" "$runs" "$(echo "$o / $n" | bc -l)"
