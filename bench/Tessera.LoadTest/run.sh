#!/usr/bin/env bash
# Load, fault and bad-input runs: server instances on loopback ports against one throwaway PostgreSQL cluster
# (made with .ci/postgres, removed at the end however the run ends). Every step stops by itself.
#
#   bench/Tessera.LoadTest/run.sh [STEP ...]     steps: load faults bad-input rank (default: all four),
#                                                and login-flood, abuse (on SQLite files; BASELINE_SERVER=DLL
#                                                measures an older build of the server beside this one)
#
# Environment: CLIENTS (128), RUN_SECONDS (60), INSTANCES (3), PLAYERS for rank (1000000), TRICKLE (60, seconds).
set -euo pipefail
cd "$(dirname "$0")/../.."

steps=("$@")
[ ${#steps[@]} -gt 0 ] || steps=(load faults bad-input rank)
clients=${CLIENTS:-128}
seconds=${RUN_SECONDS:-60}
instances=${INSTANCES:-3}

dotnet build -c Release bench/Tessera.LoadTest -v q -nologo >/dev/null
harness="dotnet bench/Tessera.LoadTest/bin/Release/net10.0/Tessera.LoadTest.dll"

pg_dir=$(mktemp -d /tmp/tessera-load-pg.XXXXXX)
trap '.ci/postgres stop "$pg_dir"' EXIT
database=$(.ci/postgres start "$pg_dir")
scratch=$(mktemp -d /tmp/tessera-load.XXXXXX)
trap '.ci/postgres stop "$pg_dir"; rm -rf "$scratch"' EXIT

status=0
for step in "${steps[@]}"; do
  echo "== $step"
  case "$step" in
    load)
      $harness load --database "$database" --instances "$instances" --clients "$clients" --seconds "$seconds" || status=1 ;;
    faults)
      $harness load --database "$database" --instances "$instances" --clients "$clients" --seconds "$seconds" \
        --kill-at $((seconds / 3)) --restart-postgres-at $((seconds * 2 / 3)) \
        --restart-command "bash .ci/postgres restart $pg_dir" || status=1 ;;
    bad-input)
      $harness bad-input --database "$database" --trickle-seconds "${TRICKLE:-60}" || status=1
      $harness bad-input --database "$scratch/bad.db" --trickle-seconds "${TRICKLE:-60}" || status=1 ;;
    login-flood)
      $harness login-flood --folder "$scratch" ${BASELINE_SERVER:+--baseline-server "$BASELINE_SERVER"} || status=1 ;;
    abuse)
      $harness abuse --folder "$scratch" ${BASELINE_SERVER:+--baseline-server "$BASELINE_SERVER"} || status=1 ;;
    rank)
      $harness rank --players "${PLAYERS:-1000000}" --sqlite "$scratch/rank.db" --postgres "$database" || status=1 ;;
    *)
      echo "unknown step $step (load, faults, bad-input, rank, login-flood, abuse)" >&2; exit 2 ;;
  esac
done
exit $status
