#!/usr/bin/env bash
# What the software renderer shades a frame, the game idle on the main menu beside the floor program: pixels
# shaded (fragment shader runs, every layer of overdraw counted) and triangles, read from Mesa's own counters
# (GALLIUM_HUD, dumped to files). Unlike CPU time these do not move with the machine's load.
#
#   bench/Tessera.Floor/probe-fill.sh [SECONDS]
#
# DISPLAY names the X server to use; without it an Xvfb of its own is started (display :97 unless
# PROBE_DISPLAY says otherwise). GAME_DLL measures another build of the game. Linux with Mesa only.
set -euo pipefail
cd "$(dirname "$0")/../.."

seconds=${1:-6}

. bench/Tessera.Floor/probe-common.sh
probe_build

probe_work fill
probe_display

counted() { # $1: name; the rest: the command. Prints the last full period's pixels and triangles a frame.
  local name=$1; shift
  mkdir -p "$work/$name"
  GALLIUM_HUD=ps-invocations,ia-primitives GALLIUM_HUD_DUMP_DIR="$work/$name" "$@" >/dev/null 2>&1 &
  pid=$!
  sleep "$seconds"
  kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; pid=
  local px tri
  px=$(tail -2 "$work/$name/ps_invocations" | head -1)
  tri=$(tail -2 "$work/$name/ia_primitives" | head -1)
  echo "$px $tri"
}

read -r gpx gtri < <(counted game dotnet "$game_dll" --data-dir "$work/data" --size "$size")
read -r fpx ftri < <(counted floor dotnet "$floor_dll" --size "$size")
w=${size%x*} h=${size#*x}
awk -v gp="$gpx" -v gt="$gtri" -v fp="$fpx" -v ft="$ftri" -v a=$((w * h)) 'BEGIN {
  printf "pixels shaded a frame: game %d (%.2f windows), floor %d (%.2f windows), %.2fx\n", gp, gp / a, fp, fp / a, gp / fp
  printf "triangles a frame:     game %d, floor %d\n", gt, ft }'
