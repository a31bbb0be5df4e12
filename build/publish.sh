#!/usr/bin/env bash
# Self-contained builds: one folder per platform that runs with no .NET installed, content beside the program.
#   bash build/publish.sh                 # linux-x64, win-x64 and osx-arm64
#   bash build/publish.sh linux-x64       # only the platforms named
# Output: artifacts/publish/FruitVolley-<platform>/ and an archive of it beside (.tar.gz, or .zip for Windows).
set -euo pipefail
cd "$(dirname "$0")/.."

platforms=("$@")
[ ${#platforms[@]} -eq 0 ] && platforms=(linux-x64 win-x64 osx-arm64)
out=artifacts/publish
mkdir -p "$out"

for rid in "${platforms[@]}"; do
    case "$rid" in
        linux-x64|linux-arm64|win-x64|win-x86|osx-arm64|osx-x64) ;;
        *) echo "publish: unknown platform '$rid' (linux-x64, win-x64, osx-arm64, ...)" >&2; exit 2 ;;
    esac
    dir="$out/FruitVolley-$rid"
    rm -rf "$dir"
    echo "publish: $rid -> $dir"
    dotnet publish src/App/App.csproj -c Release -r "$rid" --self-contained true \
        -p:DebugType=None -p:DebugSymbols=false -o "$dir" -nologo -v quiet

    case "$rid" in
        linux-*)
            # The icon is painted by the game itself, so no picture is checked in.
            dotnet run --project src/App -c Release -- --write-icon "$dir/fruitvolley.png"
            cp build/linux/fruitvolley.desktop build/linux/install-desktop-entry.sh "$dir/"
            chmod +x "$dir/FruitVolley.App" "$dir/install-desktop-entry.sh"
            tar -C "$out" -czf "$out/FruitVolley-$rid.tar.gz" "FruitVolley-$rid"
            ;;
        win-*)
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
            tar -C "$out" -czf "$out/FruitVolley-$rid.tar.gz" "FruitVolley-$rid"
            ;;
    esac
done
echo "publish: done (artifacts/publish)"
