#!/usr/bin/env bash
# Builds the installable game for Linux: one self-contained folder (the .NET runtime, the game, its content, a
# launcher, a menu entry, an icon and an installer) packed as zentry-strike-VERSION-linux-x64.tar.gz.
# Usage: scripts/package.sh [OUT_DIR]   (default: dist/ in the repository)
# The build runs on a copy of the sources, so it never disturbs the tree's own build.
set -euo pipefail
cd "$(dirname "$0")/.."
out="$(realpath -m "${1:-dist}")"
version="$(grep -oP 'string version \{ get; set; \} = "\K[^"]+' src/Platform/Storage/Application.cs)"
name="zentry-strike-$version-linux-x64"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/src"
cp Directory.Build.props Directory.Packages.props "$work/"
tar -C src --exclude=bin --exclude=obj -cf - Platform Game Desktop | tar -C "$work/src" -xf -
cp -a content "$work/content"
app="$work/stage/zentry-strike"
dotnet publish "$work/src/Desktop/ZentryStrike.Desktop.csproj" -c Release -r linux-x64 --self-contained true \
  -nologo -v q -p:DebugType=None -o "$app"
cp packaging/linux/zentry-strike packaging/linux/install.sh packaging/linux/zentry-strike.desktop packaging/linux/zentry-strike.svg "$app/"
chmod +x "$app/zentry-strike" "$app/install.sh" "$app/ZentryStrike.Desktop"
mkdir -p "$out"
tar -C "$work/stage" -czf "$out/$name.tar.gz" zentry-strike
echo "$out/$name.tar.gz"
