#!/usr/bin/env bash
# Keys alone, in a real window under Xvfb: a store whose settings bind aim to K and aim right to L; the keyboard
# dismisses the level's first hint, holds K, steers with L and lets go. The report must count one launch.
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v Xvfb >/dev/null || need+=(xvfb)
command -v xdotool >/dev/null || need+=(xdotool)
if [ ${#need[@]} -gt 0 ]; then
    echo "keys smoke: installing ${need[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" xauth >/dev/null
fi

work="$(mktemp -d)"
display=":$((90 + RANDOM % 400))"
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true; rm -rf "$work"' EXIT
export DISPLAY="$display"
for _ in $(seq 50); do xdotool getmouselocation >/dev/null 2>&1 && break; sleep 0.1; done

mkdir -p "$work/store"
printf '{ "keys": { "aim": "K", "aimRight": "L" } }\n' >"$work/store/settings.json"
dotnet build src/App/App.csproj -c Release -nologo -v quiet
dotnet src/App/bin/Release/net10.0/FruitVolley.App.dll --scene 1 --frames 1200 --report --store "$work/store" \
    </dev/null >"$work/run.log" 2>&1 &
game=$!

# Wait for the window, then play with the keyboard only.
for _ in $(seq 100); do xdotool search --name "Fruit Volley" >/dev/null 2>&1 && break; sleep 0.2; done
sleep 3
key() { xdotool "$@"; sleep 0.4; }
key key Return; key key Return           # the first hint: focus its button, press it
sleep 1
key keydown k; key keydown l; sleep 0.6; key keyup l; key keyup k
wait $game || { cat "$work/run.log" >&2; echo "keys smoke: the game failed" >&2; exit 1; }

report="$(grep '^report:' "$work/run.log" || true)"
launched="$(printf '%s' "$report" | sed -n 's/.* launched \([0-9]*\),.*/\1/p')"
if [ "${launched:-0}" -lt 1 ]; then
    echo "keys smoke: no launch with the rebound aim key (${report:-no report})" >&2
    grep -E '\[(warning|error)\]' "$work/store/fruitvolley.log" | head -n 10 >&2 || true
    exit 1
fi
echo "keys smoke: the rebound aim key launched $launched fruit with the keyboard alone"
