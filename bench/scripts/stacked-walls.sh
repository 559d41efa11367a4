#!/usr/bin/env bash
# Plays level 4 with all its walls replaced by N walls standing on one spot, headless with the automatic
# player for 3 000 frames, for each N given (default 60 250 1000), twice: with the stack beside the open lane
# (the board rides past it) and across the whole track (the board hits every wall at once). Prints the wall
# time and the peak memory of each run, so collision work can be compared across stack sizes.
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build app -c Release -v q -nologo >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
for n in "${@:-60 250 1000}"; do
  for kind in beside across; do
    python3 - "$n" "$kind" "$work/stack-$kind-$n.json" <<'PY'
import re, sys
n, kind, out = int(sys.argv[1]), sys.argv[2], sys.argv[3]
src = open("content/levels/level04.json").read()
wall = '{"distance": 40, "offset": -1.2, "strength": 1, "width": 4.58}' if kind == "beside" else '{"distance": 40, "offset": 0, "strength": 0, "width": 6.9}'
src = re.sub(r'"barriers": \[.*?\n  \]', '"barriers": [' + ", ".join([wall] * n) + ']', src, flags=re.S)
open(out, "w").write(src.replace('"$schema": "level.schema.json",', ''))
PY
    /usr/bin/time -f "$n walls $kind: %e s, peak %M kB, exit %x" \
      app/bin/Release/net10.0/LongboardRun --headless --autoplay --frames 3000 \
      --data-dir "$work/data-$kind-$n" --level-file "$work/stack-$kind-$n.json" >/dev/null 2>"$work/err" || true
    grep -E "walls|crowd|error" "$work/err" || true
  done
done
