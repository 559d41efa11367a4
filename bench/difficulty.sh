#!/usr/bin/env bash
# The difficulty curve: plays every shipped level directly (--level N) with the person-like automatic player,
# one try per run, seeds 1..TRIES (the same seed plays the same way), and prints level, tries, share failed and
# the main cause of the failures, read from each try's "Level failed:" / "Level result:" line.
# usage: bench/difficulty.sh [tries=20] [jobs=12] [first=1] [last=20]
set -euo pipefail
cd "$(dirname "$0")/.."
tries=${1:-20}; jobs=${2:-12}; first=${3:-1}; last=${4:-20}
dotnet build app -c Release -v q -nologo >/dev/null
dll=app/bin/Release/net10.0/LongboardRun.dll
tmp=$(mktemp -d)
trap 'rm -rf "$tmp" 2>/dev/null || true' EXIT
export dll tmp
one() { # level seed -> "level seed outcome cause"
  local data="$tmp/$1-$2"
  # 9000 frames (2.5 minutes of play) is far more than any one try takes; --tries 1 quits at its end.
  dotnet "$dll" --headless --autoplay human --autoplay-seed "$2" --level "$1" --tries 1 --frames 9000 --data-dir "$data" >/dev/null 2>&1 || true
  local line
  line=$(grep -o -m1 -E 'Level (failed|result): .*' "$data/longboardrun.log" 2>/dev/null || true)
  case "$line" in
    "Level failed: "*) echo "$1 $2 failed ${line##*cause }" ;;
    "Level result: "*) echo "$1 $2 won -" ;;
    *) echo "$1 $2 unfinished -" ;;
  esac
  rm -rf "$data" 2>/dev/null || true # a child still writing there goes with the temporary folder at the end
}
export -f one
for l in $(seq "$first" "$last"); do for s in $(seq 1 "$tries"); do echo "$l $s"; done; done \
  | xargs -P "$jobs" -n 2 bash -c 'one "$0" "$1"' >"$tmp/results"
echo "| level | tries | share failed | main cause |"
echo "|---|---|---|---|"
sort -n -k1,1 -k2,2 "$tmp/results" | awk '
  { n[$1]++; if ($3 == "failed") { f[$1]++; c[$1 " " $4]++ } if ($3 == "unfinished") u[$1]++ }
  END {
    for (l in n) {
      main = "-"; best = 0
      split("saw barrier fall", k, " ")
      for (i = 1; i <= 3; i++) if (c[l " " k[i]] > best) { best = c[l " " k[i]]; main = k[i] }
      printf "| %d | %d | %.2f | %s%s |\n", l, n[l], f[l] / n[l], main, (u[l] ? sprintf(" (%d unfinished)", u[l]) : "")
    }
  }' | sort -t'|' -k2,2n
