#!/usr/bin/env bash
# Proves the layering is held by the build: a copy of the game with one file that names a physics library
# type must fail to compile, and only for that reason. Runs on a copy, so the tree is never touched.
set -euo pipefail
cd "$(dirname "$0")/.."
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
cp Directory.Build.props Directory.Packages.props "$work/"
mkdir -p "$work/src"
tar -C src --exclude=bin --exclude=obj -cf - Platform Game | tar -C "$work/src" -xf -
cat > "$work/src/Game/LayeringProbe.cs" <<'CS'
namespace ZentryStrike.Game;

static class LayeringProbe
{
    internal static Type Probe() => typeof(Jitter2.World);
}
CS
log="$work/build.log"
if dotnet build "$work/src/Game/ZentryStrike.Game.csproj" -c Release -nologo -v q > "$log" 2>&1; then
  echo "layering: FAILED: the game built with a file naming Jitter2.World; the physics library reaches Game" >&2
  exit 1
fi
errors="$(grep -E ': error ' "$log" | sort -u || true)"
if [ -z "$errors" ] || echo "$errors" | grep -vq 'LayeringProbe.cs.*Jitter2'; then
  echo "layering: FAILED: the probe build failed for another reason:" >&2
  echo "${errors:-$(tail -20 "$log")}" >&2
  exit 1
fi
echo "layering: ok (Game cannot name a physics library type: $(echo "$errors" | head -1 | grep -oE 'error CS[0-9]+'))"
