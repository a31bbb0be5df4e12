#!/usr/bin/env bash
# Self-contained builds: one folder per platform that runs with no .NET installed.
#   bash build/publish.sh                 # linux-x64, win-x64 and osx-arm64
#   bash build/publish.sh linux-x64       # only the platforms named
# Output: artifacts/publish/FruitVolley-<platform>/ and an archive of it beside (.tar.gz, or .zip for Windows).
# Each folder holds the game as one executable (no trimming: content finds classes by reflection), the drawing
# library's native file, the content and a README.txt; macOS gets "Fruit Volley.app" with all of that inside.
set -euo pipefail
cd "$(dirname "$0")/.."

platforms=("$@")
[ ${#platforms[@]} -eq 0 ] && platforms=(linux-x64 win-x64 osx-arm64)
out=artifacts/publish
icons=artifacts/icons
version="$(bash build/version.sh)"
mkdir -p "$out" "$icons"

for rid in "${platforms[@]}"; do
    case "$rid" in
        linux-x64|linux-arm64|win-x64|win-x86|osx-arm64|osx-x64) ;;
        *) echo "publish: unknown platform '$rid' (linux-x64, win-x64, osx-arm64, ...)" >&2; exit 2 ;;
    esac
done

# The icons are painted by the game itself, so no picture is checked in.
dotnet build src/App/App.csproj -c Release -nologo -v quiet
icon() { dotnet src/App/bin/Release/net10.0/FruitVolley.App.dll --write-icon "$@"; }
icon "$icons/fruitvolley.png"
icon "$icons/fruitvolley.ico"
icon "$icons/fruitvolley.icns"

readme() { sed "s/@VERSION@/$version/g" "$1" > "$2"; }

for rid in "${platforms[@]}"; do
    dir="$out/FruitVolley-$rid"
    rm -rf "$dir" "$out/FruitVolley-$rid.tar.gz" "$out/FruitVolley-$rid.zip"
    echo "publish: $rid -> $dir"
    case "$rid" in
        osx-*) bin="$dir/Fruit Volley.app/Contents/MacOS" ;;
        *) bin="$dir" ;;
    esac
    dotnet publish src/App/App.csproj -c Release -r "$rid" --self-contained true \
        -p:PublishSingleFile=true -p:PublishTrimmed=false -p:DebugType=None -p:DebugSymbols=false \
        -p:ApplicationIcon="$PWD/$icons/fruitvolley.ico" -o "$bin" -nologo -v quiet

    case "$rid" in
        linux-*)
            cp "$icons/fruitvolley.png" build/linux/fruitvolley.desktop build/linux/install-desktop-entry.sh "$dir/"
            readme build/linux/README.txt "$dir/README.txt"
            chmod +x "$dir/FruitVolley.App" "$dir/install-desktop-entry.sh"
            tar -C "$out" -czf "$out/FruitVolley-$rid.tar.gz" "FruitVolley-$rid"
            ;;
        win-*)
            readme build/windows/README.txt "$dir/README.txt"
            python3 - "$out" "FruitVolley-$rid" <<'PY'
import os, sys, zipfile
root, name = sys.argv[1], sys.argv[2]
with zipfile.ZipFile(os.path.join(root, name + ".zip"), "w", zipfile.ZIP_DEFLATED) as z:
    for folder, _, files in os.walk(os.path.join(root, name)):
        for f in files:
            path = os.path.join(folder, f)
            z.write(path, os.path.relpath(path, root))
PY
            ;;
        osx-*)
            contents="$dir/Fruit Volley.app/Contents"
            mkdir -p "$contents/Resources"
            mv "$bin/content" "$contents/Resources/content"
            cp "$icons/fruitvolley.icns" "$contents/Resources/"
            sed "s/@VERSION@/$version/g" build/macos/Info.plist.in > "$contents/Info.plist"
            printf 'APPL????' > "$contents/PkgInfo"
            chmod +x "$bin/FruitVolley.App"
            readme build/macos/README.txt "$dir/README.txt"
            tar -C "$out" -czf "$out/FruitVolley-$rid.tar.gz" "FruitVolley-$rid"
            ;;
    esac
done
echo "publish: done (artifacts/publish)"
