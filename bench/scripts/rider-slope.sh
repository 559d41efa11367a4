#!/usr/bin/env bash
# Per-rider cost of a headless frame, old build against new: interleaved runs (old, new, old, new ...) of
# `probe game` on the crowd levels (N = 10, 50, 100, 200 riders aboard, frames 1500..4000), pinned to the
# cores in CORES (default 1,2) with both builds on the app's runtime settings. Prints each build's median p50
# per N, the least-squares slope of p50 against N (us per rider) and the old/new ratios at 50 and 200.
# usage: [CORES=1,2] rider-slope.sh OLD_BENCH_DLL NEW_BENCH_DLL [pairs=5]
set -euo pipefail
old=$1; new=$2; pairs=${3:-5}
cores=${CORES:-1,2}
bench=$(cd "$(dirname "$0")/.." && pwd)
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
ns="10 50 100 200"
for i in $(seq "$pairs"); do
  for n in $ns; do
    for which in old new; do
      dll=$old; [ "$which" = new ] && dll=$new
      # The probe's exit code reports allocations; only its frame line is read here.
      { (cd "$bench" && DOTNET_TieredPGO=0 DOTNET_TC_CallCountingDelayMs=0 nice -n 0 taskset -c "$cores" \
          dotnet "$dll" probe game --level "levels/crowd$n.json" --from 1500 --to 4000 --min-riders "$n") || true; } \
        | grep -E '^Frames' | sed -E 's/.*p50 ([0-9.]+) us.*/\1/' >>"$tmp/$which.$n"
    done
  done
done
median() { sort -g | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }
printf '%-6s' riders; for n in $ns; do printf '%10s' "$n"; done; printf '%16s\n' 'slope us/rider'
for which in old new; do
  : >"$tmp/$which.fit"
  printf '%-6s' "$which"
  for n in $ns; do
    m=$(median <"$tmp/$which.$n"); echo "$n $m" >>"$tmp/$which.fit"; printf '%10s' "$m"
  done
  slope=$(awk '{sx+=$1; sy+=$2; sxx+=$1*$1; sxy+=$1*$2; k++} END {printf "%.3f", (k*sxy-sx*sy)/(k*sxx-sx*sx)}' "$tmp/$which.fit")
  echo "$slope" >"$tmp/$which.slope"; printf '%16s\n' "$slope"
done
printf 'p50 us, medians of %s interleaved pairs\n' "$pairs"
for n in 50 200; do
  printf 'ratio old/new at %s riders: %.2f\n' "$n" "$(echo "$(median <"$tmp/old.$n") / $(median <"$tmp/new.$n")" | bc -l)"
done
printf 'slope ratio old/new: %.2f\n' "$(echo "$(cat "$tmp/old.slope") / $(cat "$tmp/new.slope")" | bc -l)"
