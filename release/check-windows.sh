#!/usr/bin/env bash
# The Windows build, tested rather than assumed: builds the win-x64 archive, unpacks it in a fresh
# folder and runs the Wine window tests on it under a virtual display (the first screen against the
# Linux build's, and a quick click). Installs what it needs on a fresh Debian machine. .ci/run calls it
# after the test suite; it prints the test runner's closing counts like the suite does.
set -uo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

wine=$(command -v wine 2>/dev/null || true)
[ -n "$wine" ] || { [ -x /usr/lib/wine/wine64 ] && wine=/usr/lib/wine/wine64; }
need=()
[ -n "$wine" ] || need+=(wine64)
command -v zip >/dev/null 2>&1 || need+=(zip)
command -v unzip >/dev/null 2>&1 || need+=(unzip)
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)
ls /usr/lib/*/libXtst.so.6 >/dev/null 2>&1 || need+=(libxtst6)
if [ ${#need[@]} -gt 0 ]; then
    echo "windows check: installing ${need[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -q >/dev/null || { echo "windows check: apt-get update failed"; exit 1; }
    apt-get install -y -q --no-install-recommends "${need[@]}" >/dev/null || { echo "windows check: apt-get install failed"; exit 1; }
    wine=$(command -v wine 2>/dev/null || echo /usr/lib/wine/wine64)
fi

bash release/build.sh win-x64 || { echo "windows check: the win-x64 archive did not build"; exit 1; }
version=$(dotnet msbuild src/Quiver.Desktop/Quiver.Desktop.csproj -getProperty:Version -nologo)
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
unzip -q "release/out/quiver-$version-win-x64.zip" -d "$tmp/unpacked" || { echo "windows check: the archive does not unpack"; exit 1; }
exe=$tmp/unpacked/quiver-$version-win-x64/Quiver.exe
[ -f "$exe" ] || { echo "windows check: no Quiver.exe in the archive"; exit 1; }

# A Wine of its own, made afresh and quiet; no web engine to offer to install, and no debugger that
# would hold a crashed game open until the tests time out.
export WINEPREFIX=$tmp/wine WINEDEBUG=-all WINEDLLOVERRIDES="mshtml=d;winedbg.exe=d" QUIVER_WINE=$wine QUIVER_WINE_GAME=$exe
xvfb-run -a -s "-screen 0 1280x720x24" "$wine" wineboot --init >/dev/null 2>&1
"${wine%/*}/wineserver" -w 2>/dev/null || wineserver -w 2>/dev/null || true

# The virtual screen is larger than the game's window, as a player's monitor is: on a screen of the
# window's own size Wine shortens the window by its title bar.
export QUIVER_REQUIRE_DISPLAY=1
log=$tmp/test.log
xvfb-run -a -s "-screen 0 1600x900x24" dotnet test --filter "FullyQualifiedName~Under_Wine" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
summary=$(grep -E '(Passed|Failed)!? +- +Failed: +[0-9]+, +Passed: +[0-9]+, +Skipped: +[0-9]+' "$log" | tail -1)
if [ -z "$summary" ]; then echo "windows check: no test summary (dotnet test exited with $status)"; [ "$status" = 0 ] && status=1; exit "$status"; fi
passed=$(sed -E 's/.*Passed: +([0-9]+).*/\1/' <<<"$summary")
skipped=$(sed -E 's/.*Skipped: +([0-9]+).*/\1/' <<<"$summary")
if [ "$status" = 0 ] && { [ "$skipped" != 0 ] || [ "$passed" = 0 ]; }; then echo "windows check: the Wine tests did not run ($summary)"; status=1; fi
exit "$status"
