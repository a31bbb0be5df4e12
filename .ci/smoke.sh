#!/usr/bin/env bash
# Window smoke run: opens the program under a virtual display at the main menu for 120 frames,
# saves a screenshot and fails if it is missing or a single colour.
set -euo pipefail
cd "$(dirname "$0")/.."

if ! command -v xvfb-run >/dev/null 2>&1; then
    echo "smoke: installing xvfb"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth >/dev/null
fi

out="${SMOKE_OUT:-artifacts/smoke}"
mkdir -p "$out"
shot="$out/main-menu.png"
rm -f "$shot"

dotnet build src/App/App.csproj -c Release -nologo -v quiet
# Software GL under Xvfb; a fresh store so the run touches no saved data.
xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet src/App/bin/Release/net10.0/FruitVolley.App.dll \
    --frames 120 --screenshot "$shot" --store "$out/store" --report

python3 - "$shot" <<'PY'
import struct, sys, zlib
path = sys.argv[1]
try:
    data = open(path, "rb").read()
except OSError:
    sys.exit(f"smoke: no screenshot at {path}")
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit(f"smoke: {path} is not a PNG")
pos, idat, width, height, ctype = 8, b"", 0, 0, 0
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, depth, ctype = struct.unpack(">IIBB", body[:10])
        if depth != 8 or ctype not in (2, 6):
            sys.exit(f"smoke: unexpected PNG format (depth {depth}, colour type {ctype})")
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length
raw = zlib.decompress(idat)
bpp = 3 if ctype == 2 else 4
stride = width * bpp
# Undo the PNG row filters, then count distinct colours.
prev = bytearray(stride)
colours = set()
for y in range(height):
    f = raw[y * (stride + 1)]
    row = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for i in range(stride):
        a = row[i - bpp] if i >= bpp else 0
        b = prev[i]
        c = prev[i - bpp] if i >= bpp else 0
        if f == 1: row[i] = (row[i] + a) & 255
        elif f == 2: row[i] = (row[i] + b) & 255
        elif f == 3: row[i] = (row[i] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c
            pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            row[i] = (row[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    if y % 8 == 0:
        for x in range(0, width, 8):
            colours.add(bytes(row[x * bpp:x * bpp + 3]))
    prev = row
print(f"smoke: {path} is {width}x{height} with {len(colours)} sampled colours")
if len(colours) < 2:
    sys.exit("smoke: the screenshot is a single colour")
PY
echo "smoke: ok"
