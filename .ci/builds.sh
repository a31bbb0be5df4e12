#!/usr/bin/env bash
# Player builds: publishes linux-x64, win-x64 and osx-arm64 and checks what can be checked on Linux; builds the
# Debian package, installs it with apt, starts it headless and removes it, leaving none of its files behind.
# Run as root (CI is); installs with apt-get what it needs.
set -euo pipefail
cd "$(dirname "$0")/.."
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
fail() { echo "builds: $*" >&2; exit 1; }

need=()
command -v file >/dev/null || need+=(file)
command -v python3 >/dev/null || need+=(python3)
if [ ${#need[@]} -gt 0 ]; then
    echo "builds: installing ${need[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
fi

bash build/publish.sh linux-x64 win-x64 osx-arm64 >"$work/publish.log" 2>&1 || { tail -n 40 "$work/publish.log" >&2; fail "publish failed"; }
pub=artifacts/publish

# Each folder: one program, the drawing library's native file, the content, a README.txt; not the runtime loose.
check_folder() {
    local dir="$1" content="$2"; shift 2
    [ -f "$content/build.json" ] || fail "$dir has no content ($content/build.json)"
    [ -f "$dir/README.txt" ] || fail "$dir has no README.txt"
    for f in "$@"; do [ -f "$f" ] || fail "missing $f"; done
    local dlls; dlls="$(find "$dir" -name '*.dll' ! -name raylib.dll | head -n 3)"
    [ -z "$dlls" ] || fail "$dir still holds loose runtime libraries ($dlls ...)"
}

lin="$pub/FruitVolley-linux-x64"
check_folder "$lin" "$lin/content" "$lin/FruitVolley.App" "$lin/libraylib.so"
env -i PATH=/usr/bin:/bin HOME="$work/home" "$lin/FruitVolley.App" --headless --frames 60 --report --store "$work/published-store" \
    </dev/null >"$work/published.log" 2>&1 || { cat "$work/published.log" >&2; fail "the published linux-x64 build did not run"; }
echo "published build: $(grep '^report:' "$work/published.log")"

win="$pub/FruitVolley-win-x64"
check_folder "$win" "$win/content" "$win/FruitVolley.App.exe" "$win/raylib.dll"
kind="$(file -b "$win/FruitVolley.App.exe")"
case "$kind" in "PE32+ executable (GUI)"*) ;; *) fail "FruitVolley.App.exe is '$kind', not a PE32+ GUI program" ;; esac
python3 - "$win/FruitVolley.App.exe" artifacts/icons/fruitvolley.ico <<'PY'
import struct, sys
exe, ico = open(sys.argv[1], "rb").read(), open(sys.argv[2], "rb").read()
pe = struct.unpack_from("<I", exe, 0x3C)[0]
nsec, optsize = struct.unpack_from("<H", exe, pe + 6)[0], struct.unpack_from("<H", exe, pe + 20)[0]
opt = pe + 24
rva = struct.unpack_from("<I", exe, opt + 112 + 2 * 8)[0]  # resource table of a PE32+ file
sections = [struct.unpack_from("<IIII", exe, opt + optsize + 40 * i + 8) for i in range(nsec)]
def at(r):
    for vsize, va, rsize, raw in sections:
        if va <= r < va + max(vsize, rsize):
            return raw + r - va
    sys.exit("builds: the Windows program has no resource section")
base = at(rva) if rva else sys.exit("builds: the Windows program has no resources")
named, ids = struct.unpack_from("<HH", exe, base + 12)
types = {struct.unpack_from("<I", exe, base + 16 + 8 * i)[0] for i in range(named + ids)}
if not {3, 14} <= types:
    sys.exit(f"builds: the Windows program carries no icon (resource types {sorted(types)})")
# Every picture of the game's icon file is inside the program, not some other icon.
count = struct.unpack_from("<H", ico, 4)[0]
for i in range(count):
    size, offset = struct.unpack_from("<II", ico, 6 + 16 * i + 8)
    if exe.find(ico[offset:offset + size]) < 0:
        sys.exit(f"builds: picture {i} of the game's icon is not in the Windows program")
print(f"windows build: PE32+ GUI program with the game's icon ({count} sizes)")
PY

mac="$pub/FruitVolley-osx-arm64"
app="$mac/Fruit Volley.app/Contents"
check_folder "$mac" "$app/Resources/content" "$app/Info.plist" "$app/Resources/fruitvolley.icns" "$app/MacOS/libraylib.dylib"
python3 - "$app" <<'PY'
import os, plistlib, struct, sys
app = sys.argv[1]
with open(os.path.join(app, "Info.plist"), "rb") as f:
    info = plistlib.load(f)
exe = os.path.join(app, "MacOS", info["CFBundleExecutable"])
if not os.path.isfile(exe):
    sys.exit(f"builds: Info.plist names {info['CFBundleExecutable']}, which is not in Contents/MacOS")
magic, cputype = struct.unpack("<II", open(exe, "rb").read(8))
if magic != 0xFEEDFACF or cputype != 0x0100000C:
    sys.exit(f"builds: {exe} is not a 64-bit arm64 Mach-O program (magic {magic:#x}, cpu {cputype:#x})")
if not os.access(exe, os.X_OK):
    sys.exit(f"builds: {exe} is not executable")
# Apple silicon runs no native code without a signature (an ad-hoc one will do).
for path in (exe, os.path.join(app, "MacOS", "libraylib.dylib")):
    data = open(path, "rb").read()
    ncmds = struct.unpack_from("<I", data, 16)[0]
    at, cmds = 32, []
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, at)
        cmds.append(cmd)
        at += size
    if 0x1D not in cmds:
        sys.exit(f"builds: {path} carries no code signature")
icon = os.path.join(app, "Resources", info["CFBundleIconFile"])
if open(icon, "rb").read(4) != b"icns":
    sys.exit(f"builds: {icon} is not an icon family")
print(f"macos build: {info['CFBundleName']} {info['CFBundleShortVersionString']}, arm64 program {info['CFBundleExecutable']}, signed")
PY
tar tzf "$pub/FruitVolley-osx-arm64.tar.gz" >"$work/mac-archive.txt"
grep -qx 'FruitVolley-osx-arm64/Fruit Volley.app/Contents/MacOS/FruitVolley.App' "$work/mac-archive.txt" \
    || fail "the macOS archive holds no Fruit Volley.app"

# ---- the Debian package: install, start, remove; nothing of it may stay ----
bash build/package-deb.sh >"$work/deb.log" 2>&1 || { tail -n 40 "$work/deb.log" >&2; fail "package-deb failed"; }
deb="$(ls artifacts/fruitvolley_*_amd64.deb)"
dpkg-deb --info "$deb" >"$work/info.txt"
grep -q '^ Package: fruitvolley$' "$work/info.txt" || fail "$deb names no package fruitvolley"
grep -q "^ Version: $(bash build/version.sh)\$" "$work/info.txt" || fail "$deb has not the repository's version"
dpkg-deb --contents "$deb" | awk '{print $NF}' | sed 's|^\./|/|' >"$work/files.txt"
for f in /usr/games/fruitvolley /usr/lib/fruitvolley/FruitVolley.App /usr/lib/fruitvolley/content/build.json \
         /usr/share/applications/fruitvolley.desktop /usr/share/icons/hicolor/256x256/apps/fruitvolley.png \
         /usr/share/doc/fruitvolley/copyright /usr/share/doc/fruitvolley/changelog.gz; do
    grep -qx "$f" "$work/files.txt" || fail "$deb lacks $f"
done
if dpkg -s fruitvolley >/dev/null 2>&1; then fail "fruitvolley is already installed on this machine; remove it first"; fi
export DEBIAN_FRONTEND=noninteractive
apt-get update -qq >/dev/null 2>&1 || true
apt-get install -y -qq "./$deb" >"$work/install.log" 2>&1 || { tail -n 20 "$work/install.log" >&2; fail "apt could not install $deb"; }
XDG_DATA_HOME="$work/data" /usr/games/fruitvolley --headless --frames 30 --report </dev/null >"$work/deb-run.log" 2>&1 \
    || { cat "$work/deb-run.log" >&2; apt-get remove -y -qq fruitvolley >/dev/null 2>&1; fail "the installed game did not run"; }
echo "debian package: $(grep '^report:' "$work/deb-run.log")"
apt-get remove -y -qq fruitvolley >"$work/remove.log" 2>&1 || { cat "$work/remove.log" >&2; fail "apt could not remove fruitvolley"; }
left=""
while read -r f; do
    [ -d "$f" ] && continue
    [ -e "$f" ] && left="$left $f"
done <"$work/files.txt"
for d in /usr/lib/fruitvolley /usr/share/doc/fruitvolley; do [ -e "$d" ] && left="$left $d"; done
[ -z "$left" ] || fail "apt remove left files behind:$left"
[ -f "$work/data/FruitVolley/progress.json" ] || fail "the installed game saved no progress in the player's folder"
echo "debian package: $(basename "$deb") installed, ran and removed without a trace"
