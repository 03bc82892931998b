#!/usr/bin/env bash
# Pictures for looking levels over, taken in the window under a virtual X server: for every stop the resting view
# with its enemies (NAME-stop-K.png) and three frames of each walk between stops (NAME-walk-K-a/b/c.png), through
# the game's own --clear-stops and --screenshot, which end the run once the level is cleared.
# Usage: scripts/stop_shots.sh OUT_DIR LEVEL...   LEVEL: a level of the default set (1 the first) or bN, bonus level N.
# Needs a built Release solution (dotnet build ZentryStrike.sln -c Release) and xvfb-run.
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
[ $# -ge 2 ] || { echo "usage: scripts/stop_shots.sh OUT_DIR LEVEL..." >&2; exit 2; }
out="$1"; shift
mkdir -p "$out"
for level in "$@"; do
  case "$level" in
    b[0-9]*) pick=(--bonus "$((${level#b} - 1))"); name="bonus-${level#b}" ;;
    [0-9]*) pick=(--level "$((level - 1))"); name="level-$level" ;;
    *) echo "stop_shots: \"$level\" is neither a level number nor bN" >&2; exit 2 ;;
  esac
  data="$(mktemp -d)"
  # A fresh data folder, with the privacy question answered: its notice would cover every picture.
  mkdir -p "$data/data" && echo '{"ints":{"qx_consent":1}}' > "$data/data/settings.json"
  rm -f "$out/$name"-*.png
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project "$here/src/Desktop" -c Release --no-build -- \
    --skip-splash "${pick[@]}" --clear-stops --seed 1 --data-dir "$data" --frames 20000 \
    --screenshot "$out/$name.png" > "$data/run.log" 2>&1 || { tail -5 "$data/run.log" >&2; exit 1; }
  rm -f "$out/$name.png"   # the last frame, after the level
  rm -rf "$data"
  echo "stop_shots: $name: $(ls "$out" | grep -c "^$name-stop-") stops"
done
