#!/usr/bin/env bash
# Debian package of the self-contained linux-x64 build, made with dpkg-deb alone:
#   bash build/package-deb.sh    ->  artifacts/fruitvolley_<version>_amd64.deb
# Install with `sudo apt install ./artifacts/fruitvolley_<version>_amd64.deb`, remove with `sudo apt remove fruitvolley`.
# The game goes under /usr/lib/fruitvolley and starts as /usr/games/fruitvolley; saved progress stays in the
# player's own folder (~/.local/share/FruitVolley), which the package never touches.
set -euo pipefail
cd "$(dirname "$0")/.."

command -v dpkg-deb >/dev/null || { echo "package-deb: dpkg-deb is missing (apt-get install dpkg)" >&2; exit 1; }
version="$(bash build/version.sh)"
bash build/publish.sh linux-x64
build=artifacts/publish/FruitVolley-linux-x64
icon() { dotnet src/App/bin/Release/net10.0/FruitVolley.App.dll --write-icon "$@"; }

stage="artifacts/deb/fruitvolley_${version}_amd64"
rm -rf "$stage"
lib="$stage/usr/lib/fruitvolley"
doc="$stage/usr/share/doc/fruitvolley"
mkdir -p "$stage/DEBIAN" "$lib" "$stage/usr/games" "$stage/usr/share/applications" "$doc"

cp -r "$build/FruitVolley.App" "$build/libraylib.so" "$build/content" "$lib/"

cat > "$stage/usr/games/fruitvolley" <<'SH'
#!/bin/sh
exec /usr/lib/fruitvolley/FruitVolley.App "$@"
SH

sed -e 's|^Exec=.*|Exec=/usr/games/fruitvolley|' -e 's|^Icon=.*|Icon=fruitvolley|' \
    build/linux/fruitvolley.desktop > "$stage/usr/share/applications/fruitvolley.desktop"
for size in 16 24 32 48 64 128 256 512; do
    mkdir -p "$stage/usr/share/icons/hicolor/${size}x${size}/apps"
    icon "$stage/usr/share/icons/hicolor/${size}x${size}/apps/fruitvolley.png" --icon-size "$size"
done

cp build/linux/copyright "$doc/copyright"
# The changelog's date is the last commit's, so the same tree makes the same package.
when="$(git log -1 --format=%ct 2>/dev/null || date +%s)"
sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$(LC_ALL=C date -u -R -d "@$when")/" build/linux/changelog \
    | gzip -9n > "$doc/changelog.gz"

# Plain permissions whatever the umask: folders and programs 755, the rest 644.
find "$stage" -type d -exec chmod 755 {} +
find "$stage" -type f -exec chmod 644 {} +
chmod 755 "$lib/FruitVolley.App" "$stage/usr/games/fruitvolley"

size="$(du -sk --exclude=DEBIAN "$stage" | cut -f1)"
cat > "$stage/DEBIAN/control" <<CONTROL
Package: fruitvolley
Version: $version
Architecture: amd64
Section: games
Priority: optional
Maintainer: Fruit Volley developers <fruitvolley@localhost>
Installed-Size: $size
Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, libicu76 | libicu74 | libicu72 | libicu71 | libicu70 | libicu67, libgl1, libx11-6, libxcursor1, libxrandr2, libxinerama1, libxi6
Recommends: libasound2t64 | libasound2 | libpulse0
Description: fire fruits into little physics dioramas
 Fruit Volley is a small 3D physics game: aim a launcher at a toy-like diorama and fire
 fruits into it. Two fruits of the same kind that touch merge into the next kind and score.
 Five levels: a naval battle, a truck on a road, foxes and birds, explosive crates and
 gravity bombs, carts and water. Plays with the mouse, the keyboard or a gamepad.
CONTROL

deb="artifacts/fruitvolley_${version}_amd64.deb"
rm -f artifacts/fruitvolley_*_amd64.deb
dpkg-deb --root-owner-group -Zxz --build "$stage" "$deb" >/dev/null
echo "package-deb: $deb ($(du -h "$deb" | cut -f1))"
