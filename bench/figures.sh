#!/usr/bin/env bash
# Measures the figures in bench/README.md. Every figure is a median of interleaved runs of the game and
# of its baseline (the bare window or the bare loop), so both see the same load on a shared machine.
#   bench/figures.sh start [RUNS]            start to first frame: game vs bare window
#   bench/figures.sh memory [RUNS]           peak resident memory: a played stage vs bare window
#   bench/figures.sh frames [RUNS] [SIZES]   uncapped frame rate of every stage vs the bare loop
#   bench/figures.sh headless [RUNS]         a whole level simulated headless, from a cold process
#   bench/figures.sh alloc                   managed bytes per frame in play (headless and in the window)
#   bench/figures.sh hitches [RUNS]          frame spread, hitches, scene loads and worst frames of a first launch played by the bot
#   bench/figures.sh longmemory [RUNS]       peak resident memory of a long game (SECONDS_PER_RUN, e.g. 600) vs bare window
#   bench/figures.sh idle [RUNS]             processor use of the idle menu and the privacy screen vs a bare window at 60 fps
#   A=DIR B=DIR bench/figures.sh ab [RUNS] [SIZES]  two builds of the game, interleaved: frame rate and processor time per frame
#   bench/figures.sh sound [DIR]             every sound as the device receives it: WAV files in DIR, one line each
#   bench/figures.sh soundstall              what sound costs the frame thread (the longest call to the device, the stage's load frame)
# GAME, BARE, BARELOOP and BENCH may point at other builds (to compare before and after); RETURNING_ARGS
# replaces the options that skip the first launch's consent form in `frames` (empty for older builds);
# GAME_ARGS adds options to the game's runs in `frames` (GAME_ARGS=--autoplay: the stage in play, not its start card);
# each game run records its views and the bare loop run after it replays them (RECORD_ARGS= for builds without --record-camera).
set -euo pipefail
cd "$(dirname "$0")/.."
what=${1:-}; runs=${2:-5}
# the game and the bare window are measured as published (ReadyToRun), as a player would run them
GAME=${GAME:-bench/out/game/Quiver}
BARE=${BARE:-bench/out/bare/Quiver.BareWindow}
# the build whose --bare-loop is the baseline of `frames` (the same as GAME unless set)
BARELOOP=${BARELOOP:-}
BENCH=${BENCH:-bench/out/bench/Quiver.Bench}
SECONDS_PER_RUN=${SECONDS_PER_RUN:-8}
build() {
  [ -n "${NO_BUILD:-}" ] && return
  dotnet publish -c Release -r linux-x64 --self-contained false src/Quiver.Desktop -o bench/out/game -v q -nologo >/dev/null
  dotnet publish -c Release -r linux-x64 --self-contained false bench/Quiver.BareWindow -o bench/out/bare -v q -nologo >/dev/null
  dotnet publish -c Release -r linux-x64 --self-contained false bench/Quiver.Bench -o bench/out/bench -v q -nologo >/dev/null
}
x() { xvfb-run -a -s "-screen 0 ${XW:-1920}x${XH:-1080}x24" "$@"; }
median() { sort -g | awk '{a[NR]=$1} END {if (NR==0) print "n/a"; else if (NR%2) print a[(NR+1)/2]; else print (a[NR/2]+a[NR/2+1])/2}'; }
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
case "$what" in
start)
  build
  for i in $(seq "$runs"); do
    rm -rf "$tmp/d"
    x "$GAME" --data-dir "$tmp/d" --quit-after 0.3 --report-fps 2>/dev/null >"$tmp/o" || true
    sed -n 's/.*first frame: \([0-9]*\) ms.*/\1/p' "$tmp/o" >>"$tmp/game"
    sed -n 's/^first frame of the first scene[^:]*: \([0-9]*\) ms.*/\1/p' "$tmp/o" >>"$tmp/scene"
    x "$BARE" 2>/dev/null | sed -n 's/.*first frame: \([0-9]*\) ms.*/\1/p' >>"$tmp/bare"
  done
  g=$(median <"$tmp/game"); b=$(median <"$tmp/bare")
  echo "start to first frame, median of $runs interleaved runs: game $g ms, bare window $b ms, ratio $(awk "BEGIN{printf \"%.2f\", $g/$b}") (runs: game $(tr '\n' ' ' <"$tmp/game")| bare $(tr '\n' ' ' <"$tmp/bare"))"
  # the first frames only clear the window while the first scene loads; this is the first that shows it
  if [ -s "$tmp/scene" ]; then
    echo "first frame of the first scene (the privacy policy on a fresh data folder), median: $(median <"$tmp/scene") ms (runs: $(tr '\n' ' ' <"$tmp/scene"))"
  fi
  ;;
memory)
  build
  for i in $(seq "$runs"); do
    rm -rf "$tmp/d"
    x /usr/bin/time -f "%M" -o "$tmp/t" "$GAME" --data-dir "$tmp/d" --scene Scene1 --level 11 --autoplay --quit-after 20 >/dev/null 2>&1; cat "$tmp/t" >>"$tmp/game"
    x /usr/bin/time -f "%M" -o "$tmp/t" "$BARE" --seconds 20 >/dev/null 2>&1; cat "$tmp/t" >>"$tmp/bare"
  done
  g=$(median <"$tmp/game"); b=$(median <"$tmp/bare")
  echo "peak resident memory, median of $runs interleaved runs: played stage $((g/1024)) MB, bare window $((b/1024)) MB, difference $(((g-b)/1024)) MB"
  ;;
frames)
  build
  # a player who has accepted the privacy policy, in a region without a consent form: the stage shows
  # at once, as in the bare loop
  seed_prefs() { rm -rf "$tmp/d"; mkdir -p "$tmp/d"; printf '{"version":1,"values":{"PrivacyPolicy":{"int":1}}}' >"$tmp/d/prefs.json"; }
  sizes=${3:-"1280x720 1920x1080"}
  fps() { sed -n 's/^steady fps[^:]*: \([0-9.]*\).*/\1/p' "$1"; }
  mid() { sed -n 's/^median steady frame: \([0-9.]*\) ms.*/\1/p' "$1"; }
  cpu() { sed -n 's/^processor time per steady frame[^:]*: \([0-9.]*\) ms/\1/p' "$1"; }
  ratio() { awk "BEGIN{ if (\"$1\"==\"n/a\" || \"$2\"==\"n/a\") print \"n/a\"; else printf \"%.2f\", $1/$2}"; }
  for size in $sizes; do
    w=${size%x*}; h=${size#*x}
    for scene in Scene1 Scene2 Scene3; do
      : >"$tmp/gf"; : >"$tmp/bf"; : >"$tmp/gc"; : >"$tmp/bc"; : >"$tmp/gm"; : >"$tmp/bm"
      for i in $(seq "$runs"); do
        seed_prefs
        # the game's run records the views it showed; the bare loop right after it replays them
        rm -f "$tmp/views"
        x "$GAME" --data-dir "$tmp/d" ${RETURNING_ARGS---consent not-required} --scene "$scene" --width "$w" --height "$h" --uncapped --quit-after "$SECONDS_PER_RUN" --report-fps ${RECORD_ARGS---record-camera "$tmp/views"} ${GAME_ARGS:-} >"$tmp/o" 2>/dev/null || true
        fps "$tmp/o" >>"$tmp/gf"; cpu "$tmp/o" >>"$tmp/gc"; mid "$tmp/o" >>"$tmp/gm"
        replay=(); [ -s "$tmp/views" ] && replay=(--camera-path "$tmp/views")
        x "${BARELOOP:-$GAME}" --data-dir "$tmp/d" --bare-loop --scene "$scene" --width "$w" --height "$h" --uncapped --quit-after "$SECONDS_PER_RUN" --report-fps "${replay[@]}" >"$tmp/o" 2>/dev/null || true
        fps "$tmp/o" >>"$tmp/bf"; cpu "$tmp/o" >>"$tmp/bc"; mid "$tmp/o" >>"$tmp/bm"
      done
      gf=$(median <"$tmp/gf"); bf=$(median <"$tmp/bf"); gc=$(median <"$tmp/gc"); bc=$(median <"$tmp/bc"); gm=$(median <"$tmp/gm"); bm=$(median <"$tmp/bm")
      echo "$size $scene: game $gf fps, bare loop $bf fps, ratio $(ratio "$gf" "$bf"); median frame game $gm ms, bare loop $bm ms, ratio $(ratio "$bm" "$gm"); processor time per frame game $gc ms, bare loop $bc ms, ratio $(ratio "$bc" "$gc") (medians of $runs interleaved runs)"
    done
  done
  ;;
headless)
  build
  for i in $(seq "$runs"); do
    cut -d' ' -f1 /proc/loadavg >>"$tmp/load"
    "$BENCH" level Scene1 1 >"$tmp/o"
    sed -n 's/.*: \([0-9]*\)x real time$/\1/p' "$tmp/o" >>"$tmp/h"
    sed -n 's/^with the boot.*: \([0-9]*\)x$/\1/p' "$tmp/o" >>"$tmp/w"
    sed -n 's/.*level 1: \([a-z]* after [0-9]* frames\).*/\1/p' "$tmp/o" >>"$tmp/games"
  done
  echo "Scene1 level 1 headless, median of $runs cold processes (load average $(median <"$tmp/load")): play $(median <"$tmp/h")x real time, whole process $(median <"$tmp/w")x (play runs: $(tr '\n' ' ' <"$tmp/h")| whole: $(tr '\n' ' ' <"$tmp/w"))"
  # the same seed must play the same game in every run, whatever the load
  echo "games played: $(sort "$tmp/games" | uniq -c | tr -s ' ' | tr '\n' ';')"
  ;;
hitches)
  build
  # a first launch played by the bot for SECONDS_PER_RUN (default 8; 60 covers the splash, the menu and a stage)
  for i in $(seq "$runs"); do
    rm -rf "$tmp/d"
    echo "run $i (load average $(cut -d' ' -f1 /proc/loadavg)):"
    x "$GAME" --data-dir "$tmp/d" --autoplay --seed "$i" --quit-after "$SECONDS_PER_RUN" --report-fps 2>/dev/null | grep -E '^(frames \(|scene loads|  worst)' || true
  done
  ;;
longmemory)
  build
  for i in $(seq "$runs"); do
    rm -rf "$tmp/d"
    cut -d' ' -f1 /proc/loadavg >>"$tmp/load"
    x /usr/bin/time -f "%M" -o "$tmp/t" "$GAME" --data-dir "$tmp/d" --autoplay --seed "$i" --quit-after "$SECONDS_PER_RUN" >/dev/null 2>&1; cat "$tmp/t" >>"$tmp/game"
    x /usr/bin/time -f "%M" -o "$tmp/t" "$BARE" --seconds 20 >/dev/null 2>&1; cat "$tmp/t" >>"$tmp/bare"
  done
  g=$(median <"$tmp/game"); b=$(median <"$tmp/bare")
  echo "peak resident memory over $SECONDS_PER_RUN s of play from a first launch, median of $runs runs (load average $(median <"$tmp/load")): game $((g/1024)) MB, bare window $((b/1024)) MB, difference $(((g-b)/1024)) MB"
  ;;
idle)
  build
  # cores used from 4 s after start for $SECONDS_PER_RUN s, read from /proc (all threads)
  # cores used by the process matching PATTERN, from 4 s after its start for $SECONDS_PER_RUN s, from /proc (all threads)
  cores() {
    local pattern=$1; shift
    "$@" >/dev/null 2>&1 & local pid=$!
    sleep 4
    local p; p=$(pgrep -n -f -- "$pattern" || true)
    local t0; t0=$(awk '{print $14+$15}' "/proc/$p/stat" 2>/dev/null || echo 0)
    sleep "$SECONDS_PER_RUN"
    local t1; t1=$(awk '{print $14+$15}' "/proc/$p/stat" 2>/dev/null || echo 0)
    wait "$pid" 2>/dev/null || true
    awk "BEGIN{printf \"%.3f\", ($t1-$t0)/$(getconf CLK_TCK)/$SECONDS_PER_RUN}"
  }
  : >"$tmp/menu"; : >"$tmp/privacy"; : >"$tmp/bare"; : >"$tmp/load"
  q=$((SECONDS_PER_RUN + 6))
  for i in $(seq "$runs"); do
    cut -d' ' -f1 /proc/loadavg >>"$tmp/load"
    rm -rf "$tmp/d"; mkdir -p "$tmp/d"; printf '{"version":1,"values":{"PrivacyPolicy":{"int":1}}}' >"$tmp/d/prefs.json"
    cores "$GAME --data-dir $tmp/d" xvfb-run -a -s "-screen 0 1280x720x24" "$GAME" --data-dir "$tmp/d" --consent not-required --scene Menu --quit-after $q >>"$tmp/menu"; echo >>"$tmp/menu"
    rm -rf "$tmp/d"
    cores "$GAME --data-dir $tmp/d" xvfb-run -a -s "-screen 0 1280x720x24" "$GAME" --data-dir "$tmp/d" --quit-after $q >>"$tmp/privacy"; echo >>"$tmp/privacy"
    cores "$BARE --fps" xvfb-run -a -s "-screen 0 1280x720x24" "$BARE" --fps 60 --seconds $q >>"$tmp/bare"; echo >>"$tmp/bare"
  done
  m=$(median <"$tmp/menu"); p=$(median <"$tmp/privacy"); b=$(median <"$tmp/bare")
  echo "idle, cores used (medians of $runs interleaved runs, load average $(median <"$tmp/load")): main menu $m, privacy policy (first launch) $p, bare window at 60 fps $b; menu/bare $(awk "BEGIN{printf \"%.2f\", $m/$b}") (menu runs: $(tr '\n' ' ' <"$tmp/menu")| privacy: $(tr '\n' ' ' <"$tmp/privacy")| bare: $(tr '\n' ' ' <"$tmp/bare"))"
  ;;
ab)
  # two published builds (e.g. before and after a change), run in turn under the same load
  : "${A:?A=folder of the first build}" "${B:?B=folder of the second build}"
  seed_prefs() { rm -rf "$tmp/d"; mkdir -p "$tmp/d"; printf '{"version":1,"values":{"PrivacyPolicy":{"int":1}}}' >"$tmp/d/prefs.json"; }
  sizes=${3:-"1280x720 1920x1080"}
  for size in $sizes; do
    w=${size%x*}; h=${size#*x}
    for scene in Scene1 Scene2 Scene3; do
      : >"$tmp/af"; : >"$tmp/bf"; : >"$tmp/ac"; : >"$tmp/bc"; : >"$tmp/load"
      for i in $(seq "$runs"); do
        for which in a b; do
          dir=$A; [ "$which" = b ] && dir=$B
          seed_prefs
          cut -d' ' -f1 /proc/loadavg >>"$tmp/load"
          x "$dir/Quiver" --data-dir "$tmp/d" --consent not-required --scene "$scene" --width "$w" --height "$h" --uncapped --quit-after "$SECONDS_PER_RUN" --report-fps ${GAME_ARGS:-} >"$tmp/o" 2>/dev/null || true
          sed -n 's/^steady fps[^:]*: \([0-9.]*\).*/\1/p' "$tmp/o" >>"$tmp/${which}f"
          sed -n 's/^processor time per steady frame[^:]*: \([0-9.]*\) ms/\1/p' "$tmp/o" >>"$tmp/${which}c"
        done
      done
      af=$(median <"$tmp/af"); bf=$(median <"$tmp/bf"); ac=$(median <"$tmp/ac"); bc=$(median <"$tmp/bc")
      echo "$size $scene ${GAME_ARGS:-(start card)}: A $af fps, $ac ms processor time per frame; B $bf fps, $bc ms; B/A processor time $(awk "BEGIN{printf \"%.3f\", $bc/$ac}") (medians of $runs interleaved runs, load average $(median <"$tmp/load"); B runs: $(tr '\n' ' ' <"$tmp/bc")| A runs: $(tr '\n' ' ' <"$tmp/ac"))"
    done
  done
  ;;
alloc)
  build
  echo "headless, arrows in flight: $("$BENCH" allocprof | head -1)"
  rm -rf "$tmp/d"
  echo "window, the bot playing Scene1 for 30 s: $(x "$GAME" --data-dir "$tmp/d" --scene Scene1 --level 11 --autoplay --quit-after 30 --report-fps 2>/dev/null | sed -n 's/^managed bytes per frame/managed bytes per frame/p')"
  ;;
sound)
  # needs only the bench build (no display, no sound device); the WAV files stay for listening
  if [ -z "${NO_BUILD:-}" ]; then
    dotnet publish -c Release -r linux-x64 --self-contained false bench/Quiver.Bench -o bench/out/bench -v q -nologo >/dev/null
  fi
  "$BENCH" sound "${2:-bench/out/sounds}"
  ;;
soundstall)
  [ -z "${NO_BUILD:-}" ] && dotnet publish -c Release -r linux-x64 --self-contained false bench/Quiver.Bench -o bench/out/bench -v q -nologo >/dev/null
  "$BENCH" soundstall
  ;;
*) sed -n '2,11p' "$0"; exit 2 ;;
esac
