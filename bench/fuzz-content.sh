#!/usr/bin/env bash
# Runs N mutated configuration assets and level files (default 1000) through the whole program, headless
# with the automatic player, and reports hangs, runs that exit 0 without playing, stack traces on the
# error output, error lines that do not name their file, and runs out of memory: the managed heap is capped
# at 1 GB, so a run that would take more ends with "out of memory" and counts as a fault. The inputs: a
# field dropped, wrong types, NaN and infinities, huge, tiny and negative numbers, nulls, half surrogate
# pairs, bytes that are not UTF-8, cut-short files, repeated keys, and for level files also numbers at
# their bounds, whole numbers as 4.0, blank texts, lists past 1 000 entries and objects stacked on one spot.
# The report is also left in $TMPDIR/longboard-fuzz-report.txt. CsCheck_Seed=... replays a given seed.
set -euo pipefail
cd "$(dirname "$0")/.."
DOTNET_GCHeapHardLimit=0x40000000 LONGBOARD_FUZZ_RUNS="${1:-1000}" dotnet test tests/LongboardRun.Tests \
  --filter "FullyQualifiedName~Mutated_inputs_through_the_whole_program" --logger "console;verbosity=normal"
