#!/usr/bin/env bash
# A window session under a virtual display, played with real X input (xdotool), recorded by the game itself into
# its replays/ folder, then played back headless: the play figures, the world it ends on and the saved progress
# must be the same.
set -uo pipefail
cd "$(dirname "$0")/.."

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
if [ "${#need[@]}" -gt 0 ]; then
    echo "window replay: installing ${need[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
store="$work/store"
app=src/App/bin/Release/net10.0/FruitVolley.App.dll
dotnet build src/App/App.csproj -c Release -nologo -v quiet >/dev/null

# The player: waits for the menu, enters the first level, closes its hint card, aims and fires, orbits, presses a few keys.
cat >"$work/player.sh" <<'PLAYER'
sleep 6
for i in 1 2 3 4 5; do
    xdotool mousemove 640 420 click 1; sleep 0.6
    xdotool mousemove 40 360 click 1; sleep 0.4   # beside the level's hint card, which closes it
    xdotool mousemove 1100 600 mousedown 1; sleep 0.2
    xdotool mousemove 1060 560; sleep 0.2; xdotool mousemove 1010 520; sleep 0.2; xdotool mouseup 1; sleep 0.6
    xdotool key Tab; sleep 0.2; xdotool keydown space; sleep 0.3; xdotool key Left; xdotool keyup space; sleep 0.4
    xdotool mousemove 300 300 mousedown 1 mousemove 420 340 sleep 0.2 mousemove 520 300 mouseup 1; sleep 0.4
done
PLAYER

cat >"$work/session.sh" <<SESSION
bash "$work/player.sh" &
dotnet "$app" --seed 11 --seconds 25 --report --store "$store" >"$work/window.out" 2>"$work/window.err"
wait
SESSION
if ! xvfb-run -a -s "-screen 0 1280x720x24" bash "$work/session.sh"; then
    echo "window replay: the window session failed:" >&2
    tail -n 20 "$work/window.err" >&2
    exit 1
fi
recording="$(ls "$store"/replays/session-*.fvr 2>/dev/null | head -n 1)"
if [ -z "$recording" ]; then
    echo "window replay: the window session kept no recording in $store/replays" >&2
    exit 1
fi
dotnet "$app" --headless --replay "$recording" --report --store "$work/replay" >"$work/replay.out" 2>"$work/replay.err"

# The report less its timings and what only a window has.
figures() { perl -ne 'print "$1\n" if /^report: .*?bytes\/frame \d+, (.*)$/' "$1" | sed -E 's/, frames drawn [0-9]+//; s/, steady [a-z/]+ [0-9.]+//g; s/, render [a-z]+ [0-9.]+ ms//g'; }
recorded="$(figures "$work/window.out")"
replayed="$(figures "$work/replay.out")"
inputs="$(printf '%s' "$recorded" | sed -n 's/.*inputs \([0-9]*\).*/\1/p')"
if [ -z "$recorded" ] || [ "$recorded" != "$replayed" ]; then
    echo "window replay: the headless playback differs from the window session:" >&2
    echo "  window:   $recorded" >&2
    echo "  playback: $replayed" >&2
    tail -n 5 "$work/replay.err" >&2
    exit 1
fi
if ! cmp -s "$store/progress.json" "$work/replay/replays/playback/progress.json"; then
    echo "window replay: the playback saved other progress" >&2
    exit 1
fi
if [ "${inputs:-0}" -lt 20 ]; then
    echo "window replay: the window session saw only ${inputs:-0} input events: the X input did not reach it" >&2
    exit 1
fi
echo "window replay: ok ($inputs input events, $(wc -c <"$recording") bytes; $recorded)"
