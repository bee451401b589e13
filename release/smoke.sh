#!/usr/bin/env bash
# The players' Linux build tried as a player gets it: builds tovu-VERSION-linux-x64.tar.gz with
# release/build.sh, unpacks it into an empty folder and, with no .NET on the PATH, checks that
# `Tovu --version` prints the version, that the game opens its login screen under a virtual display
# and logs a new account in on its own server (the throwaway account of the checks), and that
# SIGTERM then ends it the way its window's close does: exit code 0, its settings written.
# `bash release/smoke.sh [VERSION]`; CI runs it after the tests.
set -euo pipefail
cd "$(dirname "$0")/.."
version=${1:-0.0.0-smoke}

if [ -z "${DISPLAY:-}" ]; then
  TOVU_RIDS=linux-x64 bash release/build.sh "$version"
  exec xvfb-run -a -s "-screen 0 1280x720x24" env TOVU_SMOKE_BUILT=1 bash "$0" "$version"
fi
[ -n "${TOVU_SMOKE_BUILT:-}" ] || TOVU_RIDS=linux-x64 bash release/build.sh "$version"

fail() { echo "smoke: $*" >&2; [ -n "${log:-}" ] && [ -f "$log" ] && tail -n 30 "$log" >&2; exit 1; }

dir=$(mktemp -d)
pid=
cleanup() { [ -n "$pid" ] && kill -KILL "$pid" 2> /dev/null; rm -rf "$dir"; }
trap cleanup EXIT
tar -C "$dir" -xzf "release/out/tovu-$version-linux-x64.tar.gz"
program=$dir/tovu-$version-linux-x64/Tovu
mkdir "$dir/no-dotnet"
# The function execs the program, so a run in the background is the game itself: $! is its id and a signal reaches it.
run() { exec env -u DOTNET_ROOT PATH="$dir/no-dotnet" "$program" "$@"; }

printed=$(run --version) || fail "--version failed"
[ "$printed" = "$version" ] || fail "--version printed \"$printed\", not \"$version\""

data=$dir/data
start=$(date +%s%N)
run --data "$data" --register-throwaway --quit-after 120 > "$dir/out.txt" 2>&1 &
pid=$!

# Waits up to 60 s for the game's log (in its data folder) to hold a line $2 times (once by default).
wait_for() {
  local i
  for i in $(seq 600); do
    log=$(ls "$data"/logs/tovu-*.log 2> /dev/null | head -n 1 || true)
    [ -n "$log" ] && [ "$(grep -cF "$1" "$log")" -ge "${2:-1}" ] && return 0
    kill -0 "$pid" 2> /dev/null || { cat "$dir/out.txt" >&2; fail "the game ended before \"$1\""; }
    sleep 0.1
  done
  fail "no \"$1\" in the game's log within 60 s"
}
wait_for "login: the form is ready"
echo "smoke: login screen after $(( ($(date +%s%N) - start) / 1000000 )) ms"
wait_for "login: player "
# The login's answer, then the first upload's: the battle plays on the game's own server.
wait_for "text = {\"code\":\"0000\"" 2

kill -TERM "$pid"
code=0
wait "$pid" || code=$?
pid=
[ "$code" -eq 0 ] || fail "the game ended with exit code $code after SIGTERM"
grep -qF "quit: SIGTERM received" "$log" || fail "the game did not log its quit on SIGTERM"
[ -f "$data/settings.json" ] || fail "the game did not write settings.json at its quit"
echo "smoke: tovu-$version-linux-x64 runs without the SDK, reaches the battle and quits on SIGTERM with exit code 0"
