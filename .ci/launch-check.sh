#!/usr/bin/env bash
# Opens the game's window 30 times in a row on one virtual X server and requires 30 clean exits: a
# start that crashes (raylib used to die inside its window setup now and then) or hangs fails the check.
# Called by .ci/run after the showcase check (which installs what a window needs); usable on its own
# from the repository root. LAUNCHES sets another count; TREADFIRE_EXE launches another build of the
# game (the native program of dotnet publish, say) instead of the JIT build.
set -euo pipefail
cd "$(dirname "$0")/.."

log() { echo "launch-check: $*"; }
fail() { echo "launch-check: FAILED: $*" >&2; exit 1; }

launches="${LAUNCHES:-30}"
config="${CONFIGURATION:-Debug}"
exe="src/Treadfire.Desktop/bin/$config/net10.0/Treadfire.dll"
run=(dotnet "$exe")
if [[ -n "${TREADFIRE_EXE:-}" ]]; then
    [[ -x "$TREADFIRE_EXE" ]] || fail "TREADFIRE_EXE '$TREADFIRE_EXE' is not a program"
    run=("$TREADFIRE_EXE")
elif [[ ! -f "$exe" ]]; then
    log "building the desktop project ($config)"
    dotnet build src/Treadfire.Desktop -c "$config" -nologo -v quiet >/dev/null
fi
command -v Xvfb >/dev/null 2>&1 || fail "Xvfb is not installed (the showcase check installs it)"

work="$(mktemp -d)"
xvfb_pid=""
cleanup() {
    if [[ -n "$xvfb_pid" ]]; then kill "$xvfb_pid" 2>/dev/null || true; wait "$xvfb_pid" 2>/dev/null || true; fi
    rm -rf "$work"
}
trap cleanup EXIT

# One server for all launches, on a display number it picks itself (no race with other servers).
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$work/display" >"$work/xvfb.txt" 2>&1 &
xvfb_pid=$!
for _ in $(seq 1 100); do [[ -s "$work/display" ]] && break; sleep 0.1; done
[[ -s "$work/display" ]] || { cat "$work/xvfb.txt" >&2; fail "the virtual X server did not start"; }
export DISPLAY=":$(head -n1 "$work/display")"
log "launching ${run[*]} $launches times on $DISPLAY"

clean=0
start=$(date +%s)
for i in $(seq 1 "$launches"); do
    set +e
    timeout 60 "${run[@]}" --scene 0 --frames 3 --profile "$work/profile.json" >"$work/out-$i.txt" 2>&1
    rc=$?
    set -e
    if (( rc == 0 )); then
        clean=$((clean + 1))
    else
        log "launch $i exited with code $rc:"
        tail -n 5 "$work/out-$i.txt" >&2
    fi
done
log "$clean of $launches launches exited cleanly in $(( $(date +%s) - start )) s"
(( clean == launches )) || fail "$((launches - clean)) launches did not exit cleanly"
log "ok"
