#!/usr/bin/env bash
# Window smoke test: build in Release, run the game under a virtual X display for about 480 ticks (through the start-up scene into the park), write a
# screenshot, and fail when the run fails or the picture is missing or one flat colour.
set -euo pipefail
cd "$(dirname "$0")/.."

if ! command -v xvfb-run >/dev/null 2>&1 || ! command -v xauth >/dev/null 2>&1; then
  if [ "$(id -u)" -ne 0 ]; then
    echo "smoke: xvfb-run and xauth are missing and installing them needs root" >&2
    exit 1
  fi
  echo "smoke: installing xvfb and xauth"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >/dev/null
  apt-get install -y -qq xvfb xauth >/dev/null
fi

dotnet build src/Desktop/Desktop.csproj -c Release -v quiet -nologo >/dev/null
exe=src/Desktop/bin/Release/net10.0/parktown.dll

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
shot="$work/smoke.png"

set +e
timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet "$exe" --data-dir "$work/data" --frames 480 --screenshot "$shot" \
  >"$work/run.log" 2>&1
code=$?
set -e
grep -E "Info|Warning|Error" "$work/run.log" | sed 's/^/smoke: /' || true
if [ "$code" -ne 0 ]; then
  echo "smoke: the game exited with code $code" >&2
  tail -n 40 "$work/run.log" >&2
  exit 1
fi
if [ ! -s "$shot" ]; then
  echo "smoke: no screenshot was written" >&2
  exit 1
fi
dotnet "$exe" --check-png "$shot"
if [ ! -f "$work/data/prefs.json" ]; then
  echo "smoke: preferences were not saved on close" >&2
  exit 1
fi
echo "smoke: passed"
