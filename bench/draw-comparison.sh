#!/usr/bin/env bash
# Measures the game's drawing cost beside the reference scene (bench/Treadfire.ReferenceScene, the
# showcase-plain scene written straight against raylib), all in one run so every row saw the same
# machine. Needs a display: run the whole script under one virtual display, e.g.
#
#   xvfb-run -a -s "-screen 0 1280x720x24" bench/draw-comparison.sh after=build/game/Treadfire
#
# Arguments are LABEL=PROGRAM pairs (a published Treadfire, an older build's for a before/after). For
# each program and scene it prints, as a Markdown table and as tab-separated lines in $OUT (default
# draw-comparison.tsv):
#   fps uncapped and CPU ms/frame: the difference between a 660-frame and a 60-frame uncapped run
#     (user + system time of /usr/bin/time), so start-up and the first frames cancel out;
#   CPU % at the cap: the same difference between a 600-frame and a 60-frame run at the frame cap
#     (battles at 60 fps; the title draws at its 30 fps menu pace);
#   own count: the same two figures as the program itself counts them over its steady frames (all but
#     the first 60; a newer game's --stats line, the reference's exit line), process CPU per frame
#     uncapped and cores at the cap; less disturbed by a busy machine than the differences;
#   resident MB: the largest max RSS of those runs;
#   first frame ms: best / median of 5 starts, process start to the first frame shown, as the program
#     logs it (a program that does not log it gets its 1-frame run's wall time, in brackets).
# Battles are started by one tap 0.3 s in; each run gets a fresh profile in a temporary folder. The
# reference scene draws at 1280x720 straight to the window, as shipped (the rasteriser's own thread
# count), and again with LP_NUM_THREADS=3 like the game on software GL.
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
out="${OUT:-draw-comparison.tsv}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

if [ -z "${DISPLAY:-}" ]; then
    echo "draw-comparison: no display; run it under xvfb-run (see the top of this script)" >&2
    exit 2
fi
if [ "$#" -eq 0 ]; then
    echo "usage: draw-comparison.sh LABEL=PROGRAM [LABEL=PROGRAM...]" >&2
    exit 2
fi

reference="${REFERENCE:-$work/reference/Treadfire.ReferenceScene}"
if [ -z "${REFERENCE:-}" ]; then
    echo "draw-comparison: publishing the reference scene" >&2
    dotnet publish "$root/bench/Treadfire.ReferenceScene" -o "$work/reference" >/dev/null
fi

printf '0.3 tap 640 360\n' > "$work/tap.txt"
printf '{"mode": 1}\n' > "$work/survival.json"

# run PROGRAM ARGS... : one run under /usr/bin/time; sets cpu (s), wall (s), rss (MB), log.
run() {
    local n=$((++runs))
    log="$work/run$n.log"
    status=0
    /usr/bin/time -f '%U %S %e %M' -o "$work/time$n" "$@" >"$log" 2>&1 || status=$?
    read -r u s wall rss < <(tail -n 1 "$work/time$n")
    cpu=$(awk -v u="$u" -v s="$s" 'BEGIN { print u + s }')
    rss=$((rss / 1024))
}
runs=0

# own_figure 1|2 : the program's own count of its steady frames in the last run's log (a newer game's
# --stats line, or the reference's): process CPU ms/frame (1) or cores (2); "-" when it has none.
own_figure() {
    { grep -Eo 'process CPU [0-9.]+ ms/frame = [0-9.]+ cores' "$log" || true; } | tail -n 1 |
        awk -v k="$1" '{ v = (k == 1 ? $3 : $6) } END { print (v == "" ? "-" : v) }' || true
}

# scene_args SCENE : the game's arguments for one scene, on a fresh profile.
scene_args() {
    local profile="$work/profile$((++runs)).json"
    case "$1" in
        title) args=(--scene 0 --profile "$profile") ;;
        level1) args=(--scene 1 --input-script "$work/tap.txt" --profile "$profile") ;;
        arena1)
            # An older build follows the stored mode; a newer one plays the arena's own.
            cp "$work/survival.json" "$profile"
            args=(--scene 31 --input-script "$work/tap.txt" --profile "$profile") ;;
        *) args=(--scene "$1" --profile "$profile") ;;
    esac
}

label_of() { case "$1" in level1) echo "level 1" ;; arena1) echo "arena 1" ;; *) echo "$1" ;; esac; }

# measure LABEL SCENE PROGRAM [ENV...]: one table row.
measure() {
    local label="$1" scene="$2" program="$3"; shift 3
    local unc=(--uncapped) stats=()
    [ "$program" != "$reference" ] && stats=(--stats)
    local cpu60 wall60 cpu660 wall660 cpuc60 wallc60 cpuc wallc maxrss=0
    if [ "$program" = "$reference" ]; then args=(); else scene_args "$scene"; fi
    run env "$@" "$program" "${args[@]}" --frames 60 "${unc[@]}"; cpu60=$cpu; wall60=$wall; maxrss=$rss
    if [ "$status" -ne 0 ]; then
        # An older build without this scene (or a failing start): no row to compare.
        printf '| %s | %s | - | - | - | - | - | - | - (exit %s) |\n' "$(label_of "$scene")" "$label" "$status"
        return
    fi
    if [ "$program" != "$reference" ]; then scene_args "$scene"; fi
    run env "$@" "$program" "${args[@]}" --frames 660 "${unc[@]}" "${stats[@]}"; cpu660=$cpu; wall660=$wall
    local own_ms own_cores
    own_ms=$(own_figure 1)
    [ "$rss" -gt "$maxrss" ] && maxrss=$rss
    if [ "$program" != "$reference" ]; then scene_args "$scene"; fi
    run env "$@" "$program" "${args[@]}" --frames 60; cpuc60=$cpu; wallc60=$wall
    if [ "$program" != "$reference" ]; then scene_args "$scene"; fi
    run env "$@" "$program" "${args[@]}" --frames 600 "${stats[@]}"; cpuc=$cpu; wallc=$wall
    own_cores=$(own_figure 2)
    [ "$rss" -gt "$maxrss" ] && maxrss=$rss

    local fps ms pct
    fps=$(awk -v a="$wall60" -v b="$wall660" 'BEGIN { d = b - a; print (d > 0 ? sprintf("%.0f", 600 / d) : "-") }')
    ms=$(awk -v a="$cpu60" -v b="$cpu660" 'BEGIN { printf "%.1f", (b - a) * 1000 / 600 }')
    pct=$(awk -v c0="$cpuc60" -v c1="$cpuc" -v w0="$wallc60" -v w1="$wallc" 'BEGIN { d = w1 - w0; print (d > 0 ? sprintf("%.0f", (c1 - c0) * 100 / d) : "-") }')

    # First frame: five starts of one frame each.
    local firsts=() walls=()
    for _ in 1 2 3 4 5; do
        if [ "$program" != "$reference" ]; then scene_args "$scene"; fi
        run env "$@" "$program" "${args[@]}" --frames 1
        local f
        f=$(grep -Eo 'first frame (shown|at) [0-9]+ ms' "$log" | head -n 1 | grep -Eo '[0-9]+' || true)
        [ -n "$f" ] && firsts+=("$f")
        walls+=("$(awk -v w="$wall" 'BEGIN { printf "%.0f", w * 1000 }')")
    done
    local first
    if [ "${#firsts[@]}" -gt 0 ]; then
        first=$(printf '%s\n' "${firsts[@]}" | sort -n | awk '{ v[NR] = $1 } END { printf "%d / %d", v[1], v[int((NR + 1) / 2)] }')
    else
        first=$(printf '%s\n' "${walls[@]}" | sort -n | awk '{ v[NR] = $1 } END { printf "(%d / %d)", v[1], v[int((NR + 1) / 2)] }')
    fi
    printf '| %s | %s | %s | %s | %s | %s | %s | %s | %s |\n' "$(label_of "$scene")" "$label" "$fps" "$ms" "$own_ms" "$pct" "$own_cores" "$maxrss" "$first"
    printf '%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\n' "$(label_of "$scene")" "$label" "$fps" "$ms" "$own_ms" "$pct" "$own_cores" "$maxrss" "$first" >> "$out"
}

: > "$out"
echo "# $(date -u '+%Y-%m-%d %H:%M UTC'), load $(cut -d' ' -f1-3 /proc/loadavg), $(nproc) processors"
echo "| scene | build | fps uncapped | CPU ms/frame | own count ms/frame | CPU % at cap | own count cores at cap | resident MB | first frame ms (best / median) |"
echo "|---|---|---|---|---|---|---|---|---|"
measure reference reference "$reference"
measure "reference, 3 threads" reference "$reference" LP_NUM_THREADS=3
for scene in title level1 arena1 showcase-crowd showcase-plain; do
    for pair in "$@"; do
        measure "${pair%%=*}" "$scene" "${pair#*=}"
    done
done
measure "reference (again)" reference "$reference"
echo "# done $(date -u '+%H:%M UTC'), load $(cut -d' ' -f1-3 /proc/loadavg)"
