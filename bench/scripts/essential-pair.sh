#!/usr/bin/env bash
# The game's 50-rider frame against the plain-code reference of the same work (`probe essential`), one bench
# build, interleaved runs (game, reference, game, reference ...) pinned to CORES (default 1,2) on the app's
# runtime settings. Prints the median p50 of each and their ratio (game / reference).
# GAME_DLL runs the game's side with another build's probe (today's build: its `probe game` prints the same line).
# usage: [CORES=1,2] [LEVEL=levels/riders50.json] [RIDERS=50] [GAME_DLL=...] essential-pair.sh BENCH_DLL [runs=5]
set -euo pipefail
dll=$1; runs=${2:-5}
cores=${CORES:-1,2}; level=${LEVEL:-levels/riders50.json}; riders=${RIDERS:-50}
bench=$(cd "$(dirname "$0")/.." && pwd)
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
game_dll=${GAME_DLL:-$dll}
run() { local d=$1; shift; (cd "$bench" && DOTNET_TieredPGO=0 DOTNET_TC_CallCountingDelayMs=0 nice -n 0 taskset -c "$cores" dotnet "$d" probe "$@") || true; }
for i in $(seq "$runs"); do
  # The probe's exit code reports allocations; only the frame lines are read here.
  run "$game_dll" game --level "$level" --from 0 --to 20000 --min-riders "$riders" | grep -E '^Frames' | sed -E 's/.*p50 ([0-9.]+) us.*/\1/' >>"$tmp/game"
  run "$dll" essential --level "$level" --riders "$riders" | tee -a "$tmp/describe" | grep -E '^Frames' | sed -E 's/.*p50 ([0-9.]+) us.*/\1/' >>"$tmp/ref"
done
median() { sort -g | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }
grep -m1 '^Essential' "$tmp/describe"
g=$(median <"$tmp/game"); r=$(median <"$tmp/ref")
printf 'game (%s riders aboard): p50 %s us; reference: p50 %s us (medians of %s interleaved runs)\n' "$riders" "$g" "$r" "$runs"
printf 'ratio game/reference: %.2f\n' "$(echo "$g / $r" | bc -l)"
