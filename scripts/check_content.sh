#!/usr/bin/env bash
# CI: the shipped content is what the generators make. Regenerates into a copy of content/ and fails on any
# difference, naming the files (a generated file edited by hand, or a generator changed without a run).
set -euo pipefail
cd "$(dirname "$0")/.."
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
cp -a content "$work/content"
bash scripts/generate_content.sh "$work/content" > /dev/null
if ! diff -r -q content "$work/content" > "$work/differ.txt"; then
  echo "content: FAILED: regenerating changes $(wc -l < "$work/differ.txt") file(s); run scripts/generate_content.sh and commit:" >&2
  sed 's/^/  /' "$work/differ.txt" | head -40 >&2
  diff -r -u content "$work/content" | head -60 >&2 || true
  exit 1
fi
echo "content: ok (regenerated content matches the shipped files)"
