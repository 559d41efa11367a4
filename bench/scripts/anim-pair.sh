#!/usr/bin/env bash
# The animation phase beside the whole headless frame, old build against new, on the crowd levels (frames
# 1500..4000 with every rider aboard): interleaved runs (old, new, old, new ...) pinned to CORES (default 1,2),
# both on the app's runtime settings. Prints per N the medians of frame p50, animation p50 and animation share.
# Both trees need their bench project built in Release (dotnet build -c Release bench).
# usage: [CORES=1,2] anim-pair.sh OLD_TREE [pairs=5] [riders="10 50 100 200"]
set -euo pipefail
old=$(cd "$1" && pwd); pairs=${2:-5}; ns=${3:-10 50 100 200}
cores=${CORES:-1,2}
here=$(cd "$(dirname "$0")/../.." && pwd)
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
# Each build from its own copy of the probe, so the two do not share intermediate files.
for which in old new; do
  cp -r "$here/bench/animphase" "$tmp/src-$which"
  rm -rf "$tmp/src-$which/bin" "$tmp/src-$which/obj"
  tree=$here; defs=; [ "$which" = old ] && { tree=$old; defs=-p:DefineConstants=OLD; }
  dotnet build -c Release "$tmp/src-$which" -p:Tree="$tree" $defs -o "$tmp/$which" >"$tmp/build-$which.log" || { cat "$tmp/build-$which.log"; exit 1; }
done
for i in $(seq "$pairs"); do
  for n in $ns; do
    for which in old new; do
      tree=$here; [ "$which" = old ] && tree=$old
      (cd "$tree/bench" && DOTNET_TieredPGO=0 DOTNET_TC_CallCountingDelayMs=0 nice -n 0 taskset -c "$cores" \
        dotnet "$tmp/$which/LongboardRun.AnimPhaseProbe.dll" "$here/bench/levels/crowd$n.json" 1500 4000 "$n") \
        | sed -E 's/.*frame p50 ([0-9.]+) us, animation p50 ([0-9.]+) us, animation share ([0-9.]+) %.*/\1 \2 \3/' >>"$tmp/$which.$n"
    done
  done
done
median() { sort -g | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }
printf '%-7s %-5s %14s %18s %16s\n' riders build 'frame p50 us' 'animation p50 us' 'animation share'
for n in $ns; do
  for which in old new; do
    printf '%-7s %-5s %14s %18s %15s%%\n' "$n" "$which" "$(cut -d' ' -f1 "$tmp/$which.$n" | median)" \
      "$(cut -d' ' -f2 "$tmp/$which.$n" | median)" "$(cut -d' ' -f3 "$tmp/$which.$n" | median)"
  done
  printf '%-7s %-5s %14.2f %18.2f\n' "$n" ratio "$(echo "$(cut -d' ' -f1 "$tmp/old.$n" | median) / $(cut -d' ' -f1 "$tmp/new.$n" | median)" | bc -l)" \
    "$(echo "$(cut -d' ' -f2 "$tmp/old.$n" | median) / $(cut -d' ' -f2 "$tmp/new.$n" | median)" | bc -l)"
done
printf 'medians of %s interleaved pairs\n' "$pairs"
