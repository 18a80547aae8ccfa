#!/usr/bin/env bash
# Window smoke test under a virtual X display:
# 1. run the game for about 480 ticks (through the start-up scene into the park), write a screenshot, and
#    fail when the run fails or the picture is missing or one flat colour;
# 2. every quit signal (Ctrl+C, SIGTERM, SIGHUP) saves, closes with the log's last line, and exits 128 + n;
# 3. F12 writes one screenshot into the data folder (none into the working folder), and a screenshot that
#    cannot be written is logged while the game goes on; --screenshot that cannot be written exits 1.
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
if [ "${#need[@]}" -gt 0 ]; then
  if [ "$(id -u)" -ne 0 ]; then
    echo "smoke: ${need[*]} missing and installing them needs root" >&2
    exit 1
  fi
  echo "smoke: installing ${need[*]}"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >/dev/null
  apt-get install -y -qq "${need[@]}" >/dev/null
fi

dotnet build src/Desktop/Desktop.csproj -c Release -v quiet -nologo >/dev/null
exe=$PWD/src/Desktop/bin/Release/net10.0/parktown.dll

work=$(mktemp -d)
xvfb_pid=""
game_pid=""
cleanup() {
  [ -n "$game_pid" ] && kill -KILL "$game_pid" 2>/dev/null || true
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
  [ -n "${KEEP_SMOKE:-}" ] && echo "kept $work" || rm -rf "$work"
}
trap cleanup EXIT
shot="$work/smoke.png"

# 1. A run to a screenshot.
set +e
timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet "$exe" --data-dir "$work/data" --frames 480 --screenshot "$shot" --no-sound \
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

# One virtual display for the rest; job control on, so that background games still receive Ctrl+C.
set -m
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$work/display" >/dev/null 2>&1 &
xvfb_pid=$!
for _ in $(seq 1 100); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(head -n1 "$work/display")"

# Starts the game in the background (in folder $work/cwd) and waits for its first frame.
start_game() { # data-dir log
  mkdir -p "$work/cwd"
  (cd "$work/cwd" && exec dotnet "$exe" --data-dir "$1" --no-sound >"$2" 2>&1) &
  game_pid=$!
  for _ in $(seq 1 600); do
    grep -q "First frame drawn" "$2" 2>/dev/null && return 0
    kill -0 "$game_pid" 2>/dev/null || break
    sleep 0.1
  done
  echo "smoke: the game did not draw a first frame" >&2
  tail -n 40 "$2" >&2
  exit 1
}

# Waits for the game to end and checks its exit code and last log line.
end_game() { # expected-code log what
  local code=0
  for _ in $(seq 1 300); do kill -0 "$game_pid" 2>/dev/null || break; sleep 0.1; done
  wait "$game_pid" || code=$?
  game_pid=""
  if [ "$code" -ne "$1" ]; then
    echo "smoke: $3: exit code $code, expected $1" >&2
    tail -n 40 "$2" >&2
    exit 1
  fi
  if ! grep -q "Closed after" "$2"; then
    echo "smoke: $3: no closing line in the log" >&2
    exit 1
  fi
}

# 2. Quit signals in the window.
for sig in INT:130 TERM:143 HUP:129; do
  name=${sig%%:*}; expected=${sig##*:}
  data="$work/sig-$name"
  start_game "$data" "$work/sig-$name.log"
  kill -s "$name" "$game_pid"
  end_game "$expected" "$work/sig-$name.log" "SIG$name"
  if ! grep -q "Quit by SIG$name: saving and closing" "$work/sig-$name.log" || [ ! -f "$data/prefs.json" ]; then
    echo "smoke: SIG$name: not saved on the way out" >&2
    exit 1
  fi
  echo "smoke: SIG$name saved and closed with code $expected"
done

# 3. F12: one screenshot in the data folder, none in the working folder; then with the folder blocked.
press_f12() {
  local win
  win=$(xdotool search --sync --name "Park Town" | head -n1)
  xdotool windowfocus --sync "$win" 2>/dev/null || true
  # Held for a few frames: a press and release within one frame would never be seen.
  xdotool keydown F12
  sleep 0.3
  xdotool keyup F12
  sleep 1
}
data="$work/f12"
start_game "$data" "$work/f12.log"
press_f12
kill -s TERM "$game_pid"
end_game 143 "$work/f12.log" "F12"
count=$(find "$data/screenshots" -name 'parktown-*.png' 2>/dev/null | wc -l)
if [ "$count" -ne 1 ]; then
  echo "smoke: F12 wrote $count screenshots into the data folder, expected 1" >&2
  exit 1
fi
if ls "$work/cwd"/screenshot*.png >/dev/null 2>&1; then
  echo "smoke: F12 also left the window library's own screenshot in the working folder" >&2
  exit 1
fi

data="$work/f12-blocked"
mkdir -p "$data"
echo "not a folder" >"$data/screenshots"
start_game "$data" "$work/f12-blocked.log"
press_f12
if ! kill -0 "$game_pid" 2>/dev/null; then
  echo "smoke: the game ended after a screenshot that could not be written" >&2
  tail -n 40 "$work/f12-blocked.log" >&2
  exit 1
fi
kill -s TERM "$game_pid"
end_game 143 "$work/f12-blocked.log" "F12 into a file"
grep -q "could not be written" "$work/f12-blocked.log" || { echo "smoke: the failed screenshot was not logged" >&2; exit 1; }

echo "not a folder" >"$work/afile"
set +e
timeout 120 dotnet "$exe" --data-dir "$work/shot-data" --frames 30 --screenshot "$work/afile/shot.png" --no-sound >"$work/shot.log" 2>&1
code=$?
set -e
if [ "$code" -ne 1 ] || ! grep -q "could not be written" "$work/shot.log" || grep -q "Unhandled exception" "$work/shot.log"; then
  echo "smoke: --screenshot under a file: exit $code, expected 1 with a message" >&2
  tail -n 20 "$work/shot.log" >&2
  exit 1
fi
echo "smoke: screenshots that cannot be written are reported and the game goes on"
echo "smoke: passed"
