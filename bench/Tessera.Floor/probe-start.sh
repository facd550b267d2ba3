#!/usr/bin/env bash
# Launch to the first drawn frame, the game beside the floor program, in pairs under one X display, one
# program at a time (the order turns each pair, so neither always starts on a warmer machine). After its
# first frame the game runs on: on the main menu, then through a board and back, and every frame over 50 ms
# it reports is a stall that the loading left behind.
#
#   bench/Tessera.Floor/probe-start.sh [PAIRS] [SECONDS]
#
# SECONDS: how long each game run goes on after its first frame (default 4). DISPLAY names the X server to
# use; without it an Xvfb of its own is started (display :97 unless PROBE_DISPLAY says otherwise). GAME_DLL
# measures another build of the game; BEFORE_DLL adds a column for a second build (an older one) measured in
# the same pairs, for a before-and-after in one run (a .dll, or a published build's executable).
# PROBE_PUBLISHED=1 measures the game as players get it (published self-contained and compiled ahead, as
# publish/build.sh makes it) beside the floor published the same way, instead of both Release builds.
# PROBE_MARKS=1 adds, under each pair, the game's start-up marks (when each step up to its first frame ended)
# and the floor's window opening. Linux only.
set -euo pipefail
cd "$(dirname "$0")/../.."

pairs=${1:-5}
hold=${2:-4}

. bench/Tessera.Floor/probe-common.sh

# How each program is started: the Release builds through dotnet, or the published ones directly.
if [ "${PROBE_PUBLISHED:-0}" = 1 ]; then
  published=${PROBE_PUBLISH_DIR:-/tmp/tessera-probe-published}
  rid=linux-$(uname -m | sed 's/x86_64/x64/; s/aarch64/arm64/')
  echo "publishing the game and the floor ($rid, self-contained, compiled ahead) to $published" >&2
  dotnet publish src/Tessera.Desktop/Tessera.Desktop.csproj -c Release -r "$rid" --self-contained \
    -p:TesseraPlayerBuild=true -p:DebugType=none --artifacts-path "$published/build" -o "$published/game" -nologo -v quiet >&2
  dotnet publish bench/Tessera.Floor -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true \
    -p:DebugType=none --artifacts-path "$published/build" -o "$published/floor" -nologo -v quiet >&2
  game_cmd=("$published/game/Tessera")
  floor_cmd=("$published/floor/Tessera.Floor")
else
  probe_build
  game_cmd=(dotnet "$game_dll")
  floor_cmd=(dotnet "$floor_dll")
fi

probe_work start
probe_display

# Waits (at most 20 s) for a line matching $2 in file $1, then prints the line's first number after $3.
wait_for() {
  local file=$1 pattern=$2 i
  for i in $(seq 1 200); do
    if grep -q "$pattern" "$file" 2>/dev/null; then grep -m1 -o "$pattern [0-9]*" "$file" | awk '{ print $NF }'; return; fi
    sleep 0.1
  done
  echo "?"
}

# The menu for a moment, a board (its art, the game's sounds), a piece placed, and back to the menu.
script=$work/tour.txt
printf 'step 1\nset-int AlreadyPlayGame1 1\nclick BtnClassic\nstep 1\ndrag 1 44\nstep 1\nback\nstep 0.5\n' >"$script"

game_run() { # $1: run name; $2: script or empty; $3: the build (default the game's). Prints the first frame's ms.
  local out=$work/$1.err args=(--data-dir "$work/data-$1" --size "$size" --stats)
  [ -n "$2" ] && args+=(--script "$2")
  local cmd
  if [ -z "${3:-}" ]; then cmd=("${game_cmd[@]}")
  elif [[ $3 == *.dll ]]; then cmd=(dotnet "$3")
  else cmd=("$3"); fi
  # Started as a simple command, so that $! is the game itself and the kill below reaches it.
  "${cmd[@]}" "${args[@]}" >"$work/$1.out" 2>"$out" &
  pid=$!
  local ms
  ms=$(wait_for "$out" "first frame:")
  sleep "$hold"
  kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; pid=
  echo "$ms"
}

floor_run() { # prints the floor's first frame's ms
  "${floor_cmd[@]}" --size "$size" >"$work/floor$1.out" 2>&1 &
  pid=$!
  local ms
  ms=$(wait_for "$work/floor$1.out" "first-frame-ms")
  kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; pid=
  echo "$ms"
}

# Worst frame over 50 ms after the first in a run's log, or 0.
worst_stall() { { grep -o 'slow frame: [0-9]*' "$1" || true; } | awk '{ if ($3 > m) m = $3 } END { print m + 0 }'; }

before=${BEFORE_DLL:-}
# A build older than the first-frame line has no figure to give: its column then shows "?".
before_run() { [ -n "$before" ] && game_run "old$1" "" "$before" || echo "-"; }

echo "pair  game first frame ms  floor first frame ms  ratio | worst stall ms: menu  tour | before ms  ratio  stall"
for n in $(seq 1 "$pairs"); do
  if [ $((n % 2)) -eq 1 ]; then g=$(game_run "menu$n" ""); f=$(floor_run "$n"); b=$(before_run "$n")
  else b=$(before_run "$n"); f=$(floor_run "$n"); g=$(game_run "menu$n" ""); fi
  game_run "tour$n" "$script" >/dev/null
  bs=0; [ -n "$before" ] && bs=$(worst_stall "$work/old$n.err")
  awk -v n="$n" -v g="$g" -v f="$f" -v b="$b" -v bs="$bs" -v sm="$(worst_stall "$work/menu$n.err")" -v st="$(worst_stall "$work/tour$n.err")" 'BEGIN {
    printf "%4d  %19s  %20s  %5.2fx | %20d  %4d | %9s  %5.2fx  %5d\n", n, g, f, (f > 0 ? g / f : 0), sm, st, b, (f > 0 ? b / f : 0), bs }'
  if [ "${PROBE_MARKS:-0}" = 1 ]; then
    echo "      game $(grep -m1 -o 'start: .*' "$work/menu$n.err" || echo 'start: (no marks)')"
    echo "      floor window open $(grep -m1 -o 'window-open-ms [0-9]*' "$work/floor$n.out" | awk '{ print $2 }') ms"
  fi
done
