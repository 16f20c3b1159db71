# Background jobs for ./check. Each runs in a session of its own, so that stopping it stops everything it
# started, with its output kept in a log that is shown whole when the job is finished.
JOB_LOGS="$(mktemp -d)"
export JOB_LOGS
declare -A JOB_PID=()
JOB_ORDER=()
JOB_FAILED=()
JOB_TIMES=()

# start_job NAME COMMAND ARGS...: COMMAND may be a function of the calling script.
start_job() {
  local name=$1
  shift
  [ "$(type -t "$1")" = function ] && export -f "${1?}"
  setsid bash -c '
    start=$(date +%s)
    "${@:2}"
    rc=$?
    echo $(($(date +%s) - start)) >"$JOB_LOGS/$1.seconds"
    exit $rc' job "$name" "$@" >"$JOB_LOGS/$name.log" 2>&1 &
  JOB_PID[$name]=$!
  JOB_ORDER+=("$name")
}

# finish_job NAME: waits for the job, shows its log, and remembers a failure.
finish_job() {
  local name=$1 rc=0
  wait "${JOB_PID[$name]}" || rc=$?
  unset "JOB_PID[$name]"
  local seconds="?"
  [ -f "$JOB_LOGS/$name.seconds" ] && seconds="$(cat "$JOB_LOGS/$name.seconds")"
  JOB_TIMES+=("$name ${seconds} s")
  echo "== $name (${seconds} s)"
  cat "$JOB_LOGS/$name.log"
  if [ "$rc" -ne 0 ]; then
    echo "== $name failed ($rc)"
    JOB_FAILED+=("$name")
  fi
}

# Finishes every job still running, then fails when any job failed.
finish_all_jobs() {
  local name
  for name in "${JOB_ORDER[@]}"; do
    [ -n "${JOB_PID[$name]:-}" ] && finish_job "$name"
  done
  echo "== times: $(IFS=,; echo "${JOB_TIMES[*]}" | sed 's/,/, /g')"
  rm -rf "$JOB_LOGS"
  if [ "${#JOB_FAILED[@]}" -gt 0 ]; then
    echo "failed: ${JOB_FAILED[*]}" >&2
    exit 1
  fi
}

# Stops every job still running with all that it started; for an interrupted or failed run.
stop_jobs() {
  local pid
  for pid in "${JOB_PID[@]}"; do
    kill -TERM -- "-$pid" 2>/dev/null || true
  done
  rm -rf "$JOB_LOGS"
}
