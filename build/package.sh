#!/usr/bin/env bash
# Builds the packages players download: self-contained (no .NET needed), code compiled ahead of time
# (composite ReadyToRun), one per platform, into artifacts/: a folder LongboardRun-<version>-<rid>/ and its archive
# (.zip for Windows, .tar.gz otherwise). macOS builds are an app bundle inside the folder.
# usage: bash build/package.sh [RID ...]   (default: linux-x64 win-x64 osx-x64 osx-arm64)
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
version=$(dotnet msbuild app/app.csproj -nologo -getProperty:Version)
out=artifacts
mkdir -p "$out"
host_rid=$(dotnet --info | sed -n 's/^ *RID: *//p' | head -1)

for rid in "${rids[@]}"; do
    name="LongboardRun-$version-$rid"
    dir="$out/$name"
    rm -rf "$dir" "$out/$name.zip" "$out/$name.tar.gz"
    case "$rid" in
        osx-*) bin="$dir/Longboard Run.app/Contents/MacOS" ;;
        linux-*|win-*) bin="$dir" ;;
        *) echo "package.sh: no package layout for '$rid' (linux-*, win-*, osx-*)" >&2; exit 2 ;;
    esac
    echo "== $name"
    # Composite ReadyToRun: the game and the runtime compiled ahead of time as one image, so calls between
    # them inline as they would at run time. Tiered compilation off: that code runs as it is from the first
    # frame to the last instead of being recompiled while the first level plays, so the first pass of a
    # level runs like every later one and no background compiles compete with the game (bench/README.md,
    # "Start-up").
    dotnet publish app -nologo -v quiet -c Release -r "$rid" --self-contained \
        -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:TieredCompilation=false -o "$bin"
    if [ "$rid" = "$host_rid" ]; then
        # A startup profile recorded by playing level 1 with this very build: a player's first launch
        # compiles the few methods ahead-of-time code leaves out on a background thread, as later ones do.
        # Only for the platform this machine runs; the others record their own at their first start.
        profile_data=$(mktemp -d)
        "$bin/LongboardRun" --headless --autoplay --frames 2400 --data-dir "$profile_data" >/dev/null
        cp "$profile_data/startup.jitprofile" "$bin/startup.jitprofile"
        rm -rf "$profile_data"
    fi
    case "$rid" in
        linux-*)
            cp build/linux/LongboardRun.desktop build/linux/install-desktop-entry.sh "$dir/"
            cp content/LongboardRun.png "$dir/LongboardRun.png"
            ;;
        osx-*)
            contents="$dir/Longboard Run.app/Contents"
            mkdir -p "$contents/Resources"
            sed "s/@VERSION@/$version/g" build/macos/Info.plist > "$contents/Info.plist"
            cp build/icon/LongboardRun.icns "$contents/Resources/"
            printf 'APPL????' > "$contents/PkgInfo"
            ;;
    esac
    (
        cd "$out"
        case "$rid" in
            win-*) zip -q -r -9 "$name.zip" "$name" ;;
            *) tar -czf "$name.tar.gz" "$name" ;;
        esac
    )
done

echo "== packages in $out/"
for rid in "${rids[@]}"; do
    name="LongboardRun-$version-$rid"
    archive="$out/$name.tar.gz"
    [ -e "$archive" ] || archive="$out/$name.zip"
    printf '%-34s unpacked %s, archive %s\n' "$name" "$(du -sh "$out/$name" | cut -f1)" "$(du -h "$archive" | cut -f1)"
done
