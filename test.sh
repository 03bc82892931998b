#!/usr/bin/env bash
# Runs the tests. Default: everything but the tests tagged Slow. "--all": the slow end-to-end tests too.
# Installs what the tests need first (see scripts/install-deps.sh) and runs them under a virtual X server,
# so window tests work on a machine without a display.
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/install-deps.sh
filter="Category!=Slow"
if [ "${1:-}" = "--all" ]; then filter=""; shift; fi
dotnet build ZentryStrike.sln -c Release -nologo -v q
# miniaudio falls back to its null device when libasound cannot be loaded: sound runs, silently, in real time.
noalsa="$(mktemp -d)"
printf 'not a library' > "$noalsa/libasound.so.2"
cp "$noalsa/libasound.so.2" "$noalsa/libasound.so"
args=(test ZentryStrike.sln -c Release --no-build -nologo)
[ -n "$filter" ] && args+=(--filter "$filter")
LD_LIBRARY_PATH="$noalsa${LD_LIBRARY_PATH:+:$LD_LIBRARY_PATH}" \
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "${args[@]}" "$@"
