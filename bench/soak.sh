#!/usr/bin/env bash
# Plays N levels (default 60) of the shipped game headless with the person-like automatic player (its
# slips lose levels, which are then retried), and reports wins, deaths, listener counts that did not return to
# their level's first value, and the live heap at every level start. The report is also left in
# $TMPDIR/longboard-soak-report.txt.
set -euo pipefail
cd "$(dirname "$0")/.."
LONGBOARD_SOAK_LEVELS="${1:-60}" dotnet test tests/LongboardRun.Tests \
  --filter "FullyQualifiedName~A_long_soak_stays_clean" --logger "console;verbosity=normal"
