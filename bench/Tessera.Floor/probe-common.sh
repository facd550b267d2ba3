# Shared by the probes (sourced, from the repository's root): the builds they compare and the X display they use.

size=540x960
# The software renderer's drawing threads, the same for both (the game picks 4 itself unless told).
export LP_NUM_THREADS=${LP_NUM_THREADS:-4} LIBGL_ALWAYS_SOFTWARE=1

# Sets game_dll and floor_dll. GAME_DLL measures another build of the game (an older one, for a before-and-after).
probe_build() {
  if [ -z "${GAME_DLL:-}" ]; then
    dotnet build -c Release src/Tessera.Desktop >/dev/null
    GAME_DLL=src/Tessera.Desktop/bin/Release/net10.0/Tessera.dll
  fi
  game_dll=$GAME_DLL
  dotnet build -c Release bench/Tessera.Floor >/dev/null
  floor_dll=bench/Tessera.Floor/bin/Release/net10.0/Tessera.Floor.dll
}

# Without DISPLAY, starts an Xvfb of its own (display :97 unless PROBE_DISPLAY says otherwise) and sets xvfb_pid.
probe_display() {
  if [ -z "${DISPLAY:-}" ]; then
    export DISPLAY=${PROBE_DISPLAY:-:97}
    Xvfb "$DISPLAY" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    sleep 1
  fi
}

# A scratch folder of the probe's own ($work), and on exit: the programs it started killed (pid, game_pid,
# floor_pid, xvfb_pid, whichever it set) and the folder removed.
probe_work() {
  work=$(mktemp -d "/tmp/tessera-$1.XXXXXX")
  xvfb_pid= pid=
  trap probe_cleanup EXIT
}

probe_cleanup() {
  for p in ${pid:-} ${game_pid:-} ${floor_pid:-} ${xvfb_pid:-}; do kill "$p" 2>/dev/null || true; done
  wait 2>/dev/null || true
  rm -rf "$work"
}
