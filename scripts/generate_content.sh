#!/usr/bin/env bash
# Writes every generated part of the content, in the order that reproduces the shipped files byte for byte:
#   1. the levels (themes, databases, rooms, props, stops, intermissions), written without their enemies;
#   2. the enemies' spawn points and paths and the hostage points, placed into those levels;
#   3. the characters (template, clips, costumes, faces, attachments, voices, bullets);
#   4. the weapons (database, models, handling, sounds, arms, casing, player bullet).
# Run one generator alone and the others' part goes stale (the level generator alone drops every "Enemies" node).
# Usage: scripts/generate_content.sh [CONTENT_DIR]   (default: content/ of this repository)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="${1:-$here/../content}"
[ -d "$out" ] || { echo "generate_content: no content folder at $out" >&2; exit 1; }
export ZENTRY_STRIKE_CONTENT="$(cd "$out" && pwd)"
for step in generate_levels.py characters/place_spawns.py characters/generate.py weapons/generate.py; do
  python3 "$here/$step" > /dev/null || { echo "generate_content: $step failed" >&2; exit 1; }
done
echo "generate_content: $ZENTRY_STRIKE_CONTENT written"
