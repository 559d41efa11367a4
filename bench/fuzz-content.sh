#!/usr/bin/env bash
# Runs N mutated configuration assets and level files (default 1000) through the whole program, headless
# with the automatic player, and reports hangs, runs that exit 0 without playing, stack traces on the
# error output and error lines that do not name their file. The report is also left in
# $TMPDIR/longboard-fuzz-report.txt. CsCheck_Seed=... replays a given seed.
set -euo pipefail
cd "$(dirname "$0")/.."
LONGBOARD_FUZZ_RUNS="${1:-1000}" dotnet test tests/LongboardRun.Tests \
  --filter "FullyQualifiedName~Mutated_inputs_through_the_whole_program" --logger "console;verbosity=normal"
