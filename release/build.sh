#!/usr/bin/env bash
# Builds the release archives into release/out/: self-contained builds (no .NET needed on the player's
# machine) for Linux, Windows and macOS (Intel and Apple silicon), each with the game's icon, its fonts
# and the licences. Usage: bash release/build.sh [RID...] (default: all four; the Windows check in CI
# builds win-x64 alone). raylib's package ships no linux-arm64 library, so there is no such archive.
set -euo pipefail
trap 'echo "release: failed at line $LINENO: $BASH_COMMAND" >&2' ERR
cd "$(dirname "$0")/.."
root=$PWD
out=$root/release/out
work=$out/work
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

command -v zip >/dev/null || { echo "release: zip is missing (apt-get install zip)" >&2; exit 1; }
# The fonts the game draws with travel with it; they are taken from Debian's package of them.
fontdir=/usr/share/fonts/truetype/dejavu
fonts=(DejaVuSans.ttf DejaVuSans-Bold.ttf DejaVuSansMono-Bold.ttf)
for f in "${fonts[@]}"; do
    [ -f "$fontdir/$f" ] || { echo "release: $fontdir/$f is missing (apt-get install fonts-dejavu-core)" >&2; exit 1; }
done
fontlicence=/usr/share/doc/fonts-dejavu-core/copyright

version=$(dotnet msbuild src/Quiver.Desktop/Quiver.Desktop.csproj -getProperty:Version -nologo)
[ -n "$version" ] || { echo "release: no Version in Directory.Build.props" >&2; exit 1; }
echo "release: Quiver $version for ${rids[*]}"
rm -rf "$work"
mkdir -p "$work"

# The game paints its own icon; the build asks it for the files each system wants.
dotnet build src/Quiver.Desktop -c Release -nologo -v quiet -clp:NoSummary
dotnet src/Quiver.Desktop/bin/Release/net10.0/Quiver.dll --write-icons "$work/icons"

# One licences file for every archive: the game's own, then each part that travels with it (the
# runtime's licence and notices come from the runtime pack the publish just used).
licences() {
    local rid=$1 pack
    pack=$(find "${NUGET_PACKAGES:-$HOME/.nuget/packages}/microsoft.netcore.app.runtime.$rid" -mindepth 1 -maxdepth 1 -type d | sort -V | tail -1)
    [ -f "$pack/LICENSE.TXT" ] || { echo "release: no runtime pack for $rid" >&2; return 1; }
    {
        echo "Licences of Quiver $version and of what it is built with"
        echo "========================================================"
        echo
        cat release/licences/quiver.txt
        echo; echo "----------------------------------------------------------------------"; echo
        cat release/licences/raylib.txt
        echo; echo "----------------------------------------------------------------------"; echo
        echo ".NET runtime (the files the game runs on, inside the game) and System.CommandLine"
        echo "(its command-line reader), by the .NET Foundation and contributors, MIT licence:"
        echo
        cat "$pack/LICENSE.TXT"
        echo; echo "----------------------------------------------------------------------"; echo
        echo "DejaVu fonts (fonts/DejaVuSans*.ttf), Bitstream Vera and DejaVu licences,"
        echo "as Debian's fonts-dejavu-core package records them:"
        echo
        cat "$fontlicence"
        echo; echo "----------------------------------------------------------------------"; echo
        echo "Third-party notices of the .NET runtime:"
        echo
        cat "$pack/THIRD-PARTY-NOTICES.TXT"
    }
}

publish() {
    local rid=$1 dest=$2
    local extra=()
    # On Linux one file holds the game and the runtime (raylib's library stays beside it). Windows and
    # macOS keep the runtime's files beside the program: a one-file build does not start under Wine,
    # where the Windows build is tested, and in a macOS bundle the files are out of sight anyway.
    if [[ $rid == linux-* ]]; then extra+=(-p:PublishSingleFile=true); fi
    if [[ $rid == win-* ]]; then extra+=("-p:ApplicationIcon=$work/icons/quiver.ico"); fi
    # The debug symbols are embedded so a crash report names its lines; the parser's messages are
    # not translated, so their translations stay out.
    dotnet publish src/Quiver.Desktop -c Release -r "$rid" --self-contained -nologo -v quiet -clp:NoSummary \
        -p:SatelliteResourceLanguages=en -p:DebugType=embedded "${extra[@]}" -o "$dest"
}

for rid in "${rids[@]}"; do
    start=$SECONDS
    name=quiver-$version-$rid
    stage=$work/$rid/$name
    mkdir -p "$stage"
    case $rid in
        linux-x64)
            publish "$rid" "$stage"
            mkdir -p "$stage/fonts"
            for f in "${fonts[@]}"; do cp "$fontdir/$f" "$stage/fonts/"; done
            for s in 16 24 32 48 64 128 256 512; do
                mkdir -p "$stage/icons/hicolor/${s}x$s/apps"
                cp "$work/icons/icon-$s.png" "$stage/icons/hicolor/${s}x$s/apps/quiver.png"
            done
            sed "s/@VERSION@/$version/" release/linux/quiver.desktop > "$stage/quiver.desktop"
            cp release/linux/install-desktop-entry.sh "$stage/"
            chmod +x "$stage/Quiver" "$stage/install-desktop-entry.sh"
            licences "$rid" > "$stage/LICENSES.txt"
            rm -f "$out/$name.tar.gz"
            tar -C "$work/$rid" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"
            archive=$out/$name.tar.gz
            ;;
        win-*)
            publish "$rid" "$stage"
            mkdir -p "$stage/fonts"
            for f in "${fonts[@]}"; do cp "$fontdir/$f" "$stage/fonts/"; done
            licences "$rid" | sed 's/$/\r/' > "$stage/LICENSES.txt"
            rm -f "$out/$name.zip"
            (cd "$work/$rid" && zip -qr -9 -X "$out/$name.zip" "$name")
            archive=$out/$name.zip
            ;;
        osx-*)
            # An app bundle: the program and raylib in Contents/MacOS, the icon and fonts in Resources.
            app=$stage/Quiver.app/Contents
            publish "$rid" "$app/MacOS"
            mkdir -p "$app/Resources/fonts"
            for f in "${fonts[@]}"; do cp "$fontdir/$f" "$app/Resources/fonts/"; done
            cp "$work/icons/quiver.icns" "$app/Resources/quiver.icns"
            sed "s/@VERSION@/$version/g" release/macos/Info.plist > "$app/Info.plist"
            printf 'APPL????' > "$app/PkgInfo"
            chmod +x "$app/MacOS/Quiver"
            licences "$rid" > "$stage/LICENSES.txt"
            rm -f "$out/$name.zip"
            # -y keeps links as links and zip keeps the program's execute bit, which macOS needs
            (cd "$work/$rid" && zip -qr -9 -X -y "$out/$name.zip" "$name")
            archive=$out/$name.zip
            ;;
        *) echo "release: no archive is made for $rid" >&2; exit 1 ;;
    esac
    echo "release: $(basename "$archive") $(du -k "$archive" | cut -f1) KB in $((SECONDS - start)) s"
done
rm -rf "$work"
echo "release: archives in release/out/ after $SECONDS s"
