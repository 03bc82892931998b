#!/usr/bin/env bash
# Builds and starts the game in a window. Options go to the game, e.g. ./play.sh --skip-splash --level 2
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/install-deps.sh
exec dotnet run --project src/Desktop -c Release -- "$@"
