#!/usr/bin/env bash
# Runs one game probe with an old and a new bench build, interleaved, and prints the medians of each
# build's frame-time p50 and mean. The probe file must be built into both (see bench/README.md).
# usage: [OLD_ENV="K=V ..."] [NEW_ENV="K=V ..."] probe-pair.sh OLD_BENCH_DLL NEW_BENCH_DLL RUNS probe-args...
# OLD_ENV / NEW_ENV give each build the runtime settings its app ships with (the bench project has none).
set -euo pipefail
old=$1; new=$2; runs=$3; shift 3
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
for i in $(seq "$runs"); do
  for which in old new; do
    dll=$old; envs=${OLD_ENV:-}; [ "$which" = new ] && { dll=$new; envs=${NEW_ENV:-}; }
    # The probe's exit code reports allocations; only its timing line is used here.
    { (cd "$(dirname "$0")/.." && env $envs dotnet "$dll" probe "$@") || true; } | grep -E '^Frames' | sed -E 's/.*p50 ([0-9.]+) us, mean ([0-9.]+) us.*/\1 \2/' >>"$tmp/$which"
  done
done
median() { sort -g | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }
for which in old new; do
  printf '%s: p50 %s us, mean %s us (medians of %s runs)\n' "$which" "$(cut -d' ' -f1 "$tmp/$which" | median)" "$(cut -d' ' -f2 "$tmp/$which" | median)" "$runs"
done
o=$(cut -d' ' -f1 "$tmp/old" | median); n=$(cut -d' ' -f1 "$tmp/new" | median)
om=$(cut -d' ' -f2 "$tmp/old" | median); nm=$(cut -d' ' -f2 "$tmp/new" | median)
printf 'ratio old/new: p50 %.2f, mean %.2f\n' "$(echo "$o / $n" | bc -l)" "$(echo "$om / $nm" | bc -l)"
