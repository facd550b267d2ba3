#!/usr/bin/env bash
# The game beside the floor program, in pairs under one X display: CPU per frame with the game idle on the
# main menu, and peak resident memory with the game on a board. Both run at once, in the same window size,
# with the same software renderer settings.
#
#   bench/Tessera.Floor/probe-idle.sh [PAIRS] [SECONDS]
#
# DISPLAY names the X server to use; without it an Xvfb of its own is started (display :97 unless
# PROBE_DISPLAY says otherwise). Linux only (reads /proc).
set -euo pipefail
cd "$(dirname "$0")/../.."

pairs=${1:-3}
measure=${2:-10}
warmup=${PROBE_WARMUP:-6}

. bench/Tessera.Floor/probe-common.sh
probe_build
# PROBE_PUBLISHED=DIR measures the published builds that probe-start.sh's PROBE_PUBLISHED=1 left in DIR
# (DIR/game/Tessera and DIR/floor/Tessera.Floor), both compiled ahead; GAME_DLL may also name a published
# game's executable.
if [ -n "${PROBE_PUBLISHED:-}" ]; then
  game_cmd=("$PROBE_PUBLISHED/game/Tessera") floor_cmd=("$PROBE_PUBLISHED/floor/Tessera.Floor")
else
  if [[ $game_dll == *.dll ]]; then game_cmd=(dotnet "$game_dll"); else game_cmd=("$game_dll"); fi
  floor_cmd=(dotnet "$floor_dll")
fi

probe_work probe
probe_display

tick=$(getconf CLK_TCK)
cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
peak_kb() { awk '/^VmHWM:/ { print $2 }' "/proc/$1/status"; }
# The game's frame rate over the last --stats report, and the floor's over its last line.
game_fps() { grep -o 'stats: [0-9.]* fps' "$1" | tail -1 | awk '{ print $2 }'; }
floor_fps() { grep -o 'fps [0-9.]*' "$1" | tail -1 | awk '{ print $2 }'; }

start_pair() { # $1: the game's script, or empty for the menu
  local n=$2
  local args=(--data-dir "$work/data$n" --size "$size" --stats)
  [ -n "$1" ] && args+=(--script "$1")
  "${game_cmd[@]}" "${args[@]}" >"$work/game$n.out" 2>"$work/game$n.err" &
  game_pid=$!
  "${floor_cmd[@]}" --size "$size" >"$work/floor$n.out" 2>"$work/floor$n.err" &
  floor_pid=$!
}

stop_pair() {
  kill "$game_pid" "$floor_pid" 2>/dev/null || true
  wait "$game_pid" "$floor_pid" 2>/dev/null || true
  game_pid= floor_pid=
}

board_script=$work/board.txt
printf 'set-int AlreadyPlayGame1 1\nclick BtnClassic\nstep 0.5\ndrag 1 44\ndrag 2 0\nstep 0.5\n' >"$board_script"

echo "pair  game ms CPU/frame  floor ms CPU/frame  ratio | game peak MB  floor peak MB  ratio"
for n in $(seq 1 "$pairs"); do
  # Idle on the menu.
  start_pair "" "m$n"
  sleep "$warmup"
  g0=$(cpu_ticks "$game_pid"); f0=$(cpu_ticks "$floor_pid")
  sleep "$measure"
  g1=$(cpu_ticks "$game_pid"); f1=$(cpu_ticks "$floor_pid")
  gfps=$(game_fps "$work/game""m$n.err"); ffps=$(floor_fps "$work/floor""m$n.out")
  stop_pair
  # On a board, for the peak.
  start_pair "$board_script" "b$n"
  sleep $((warmup + 4))
  gpeak=$(peak_kb "$game_pid"); fpeak=$(peak_kb "$floor_pid")
  stop_pair
  awk -v g=$((g1 - g0)) -v f=$((f1 - f0)) -v t="$tick" -v s="$measure" -v gf="${gfps:-60}" -v ff="${ffps:-60}" \
      -v gp="$gpeak" -v fp="$fpeak" -v n="$n" 'BEGIN {
    gms = g * 1000 / t / (s * gf); fms = f * 1000 / t / (s * ff)
    printf "%4d  %8.2f (%4.1f fps)  %8.2f (%4.1f fps)  %5.2fx | %11.1f  %13.1f  %5.2fx\n",
      n, gms, gf, fms, ff, (fms > 0 ? gms / fms : 0), gp / 1024, fp / 1024, gp / fp }'
done
