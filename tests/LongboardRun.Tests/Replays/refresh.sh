#!/usr/bin/env bash
# Records the regression replays again and writes their expected traces (expected.txt).
# Run it after a change that alters the simulation on purpose, or after a level they play was retuned:
#   tests/LongboardRun.Tests/Replays/refresh.sh
# Each recipe must still end the way its name says; the script stops with a message when one does not.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../../.." && pwd)"
dotnet build "$root/app" -v quiet -nologo >/dev/null
app="$root/app/bin/Debug/net10.0/LongboardRun.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# name | options | what its log must show
recipes=(
  "win|--autoplay --level 1 --frames 2400|success"
  "saw-death|--autoplay human --level 16 --frames 1000|killed:Slicer"
  "survived-cut|--autoplay human --level 11 --frames 1700|cut-survived"
  "barrier-death|--autoplay human --level 13 --frames 900|killed:Barrier"
)

: > "$work/expected.txt"
for recipe in "${recipes[@]}"; do
  IFS='|' read -r name opts check <<<"$recipe"
  data="$work/$name"
  # shellcheck disable=SC2086
  line="$(dotnet "$app" --headless $opts --data-dir "$data" --record "$work/$name.lbr" | grep '^trace: ')"
  log="$data/longboardrun.log"
  case "$check" in
    success) grep -q 'Autoplay: closing the success screen' "$log" ;;
    killed:*) grep -B4 'Killed: True' "$log" | grep -q "Kind: ${check#killed:}" ;;
    cut-survived) grep -q 'Slicer: cut the board behind the head' "$log" && ! grep -q 'Autoplay: the board is gone' "$log" ;;
  esac || { echo "refresh: '$name' ($opts) no longer ends as '$check'; pick another level or frame count in $0" >&2; exit 1; }
  echo "$name.lbr $line" >> "$work/expected.txt"
  echo "$name.lbr: $line ($(stat -c %s "$work/$name.lbr") bytes)"
done
cp "$work"/*.lbr "$work/expected.txt" "$here/"
