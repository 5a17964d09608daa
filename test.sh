#!/usr/bin/env bash
# Runs every test, setting up what they need on a fresh machine first: a virtual display (Xvfb) and xdotool for the
# desktop tests. Always ends with the line "N passed, N failed, N skipped", whatever went wrong on the way (a failed
# install or build counts as a failure); the exit code is non-zero when anything failed. CHECKS_FAILED_BEFORE (a count)
# adds failures of steps run before this script, so that a CI run's last line tells the whole story.
set -uo pipefail
cd "$(dirname "$0")"

results=$(mktemp -d)
status=0
summary() {
  local rc=$?
  [ "$status" -ne 0 ] && rc=$status
  local passed=0 failed=0 skipped=0 f c p x n
  for f in "$results"/*.trx; do
    [ -f "$f" ] || continue
    c=$(grep -o '<Counters [^>]*>' "$f" | head -n 1)
    p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$c"); passed=$((passed + ${p:-0}))
    x=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$c"); failed=$((failed + ${x:-0}))
    n=$(sed -n 's/.* notExecuted="\([0-9]*\)".*/\1/p' <<<"$c"); skipped=$((skipped + ${n:-0}))
  done
  rm -rf "$results"
  failed=$((failed + ${CHECKS_FAILED_BEFORE:-0}))
  if [ "$rc" -ne 0 ] && [ "$failed" -eq 0 ]; then
    failed=1
  fi
  [ "$failed" -ne 0 ] && [ "$rc" -eq 0 ] && rc=1
  echo "$passed passed, $failed failed, $skipped skipped"
  exit "$rc"
}
trap summary EXIT
trap 'exit 130' INT
trap 'exit 143' TERM

# Waits up to 5 minutes for another package manager (an unattended upgrade, a parallel job) to let go of its lock.
apt_install() {
  local apt=(apt-get -o DPkg::Lock::Timeout=300 -qq)
  "${apt[@]}" update && DEBIAN_FRONTEND=noninteractive "${apt[@]}" -y install "$@" >/dev/null
}

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" -eq 0 ]; then
    apt_install "${need[@]}" libgl1 libgl1-mesa-dri || { echo "test.sh: installing ${need[*]} failed" >&2; status=1; }
  elif command -v sudo >/dev/null 2>&1; then
    sudo bash -c "$(declare -f apt_install); apt_install $(printf '%q ' "${need[@]}") libgl1 libgl1-mesa-dri" ||
      { echo "test.sh: installing ${need[*]} failed" >&2; status=1; }
  else
    echo "test.sh: ${need[*]} missing and no way to install them; desktop tests will be skipped" >&2
  fi
fi

run=(dotnet test KickPath.sln -c "${CONFIGURATION:-Debug}" --logger "trx" --results-directory "$results" "$@")
if command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}" || status=$?
else
  "${run[@]}" || status=$?
fi
