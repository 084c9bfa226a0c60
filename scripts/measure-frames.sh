#!/usr/bin/env bash
# Frames and memory, measured side by side with the bare MonoGame window of benchmarks/baseline
# (the floor of this stack): RUNS rounds, each one run of the bare window and one of the game on a
# level, both for FRAMES frames on a virtual display of our own, in turn. While the game runs, a
# few moves are played on it with xdotool (each hand out and back, an undo), so its drawn frames
# include frames that change. Prints per program the medians of Update+Draw per drawn frame (its
# own --report), the drawn frames that allocated, and the peak resident memory (/usr/bin/time),
# and the game's figures as ratios of the bare window's.
#   scripts/measure-frames.sh [RUNS] [LEVELS [LEVEL [FRAMES]]]
#   (default: 5 rounds, the shipped levels, level 5, 900 frames;
#    benchmarks/levels/open-100.level 0 for the 100×100 board)
#   MEASURE_DISPLAY=:N runs the virtual display as number N instead of the first free one.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
levels=${2:-content/levels}
level=${3:-5}
frames=${4:-900}
work=$(mktemp -d /tmp/twinreach-frames.XXXXXX)
xvfb=""
cleanup() { [[ -n "$xvfb" ]] && kill "$xvfb" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT

cp -r benchmarks/baseline/app "$work/baseline"
dotnet build "$work/baseline" -c Release -nologo -v quiet >/dev/null
dotnet build src/Twinreach.App -c Release -nologo -v quiet >/dev/null
game=src/Twinreach.App/bin/Release/net10.0/twinreach.dll

if [[ -n "${MEASURE_DISPLAY:-}" ]]; then
    Xvfb "$MEASURE_DISPLAY" -screen 0 1280x1024x24 -nolisten tcp 2>/dev/null &
    echo "${MEASURE_DISPLAY#:}" > "$work/display"
    sleep 1
else
    Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
fi
xvfb=$!
for _ in $(seq 1 100); do [[ -s "$work/display" ]] && break; sleep 0.1; done
export DISPLAY=":$(cat "$work/display")" ALSOFT_DRIVERS=null

figure() { grep -o "\"$2\": [0-9.]*" "$1" | grep -o '[0-9.]*$'; }
rss() { awk -F': ' '/Maximum resident set size/ { print $2 }' "$1"; }

run_baseline() {
    /usr/bin/time -v -o "$work/time" dotnet "$work/baseline/bin/Release/net10.0/app.dll" --frames "$frames" --report "$work/report.json" >/dev/null 2>&1
    echo "$(figure "$work/report.json" update_draw_ms_median) - $(rss "$work/time")" >> "$work/figures.0"
}

run_game() {
    rm -rf "$work/data"
    /usr/bin/time -v -o "$work/time" dotnet "$game" --data-dir "$work/data" --levels "$levels" --level "$level" \
        --frames "$frames" --size 1200x800 --report "$work/report.json" >/dev/null 2>&1 &
    local pid=$!
    # The moves begin once the level has been on screen a while.
    sleep 5
    for key in d d d w a s i j k l u u d d s a; do
        kill -0 "$pid" 2>/dev/null || break
        xdotool key --delay 0 "$key" 2>/dev/null || true
        sleep 0.25
    done
    wait "$pid" || true
    echo "$(figure "$work/report.json" update_draw_ms_median) $(figure "$work/report.json" drawn_frames_allocating) $(rss "$work/time")" >> "$work/figures.1"
}

# One run of each, not counted: it fills the disk caches and Mesa's shader cache.
frames_kept=$frames; frames=60
run_baseline; run_game
frames=$frames_kept
rm -f "$work/figures.0" "$work/figures.1"
for i in $(seq 1 "$runs"); do
    run_baseline
    run_game
done
median() { sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }
column() { awk -v c="$2" '{print $c}' "$1" | median; }
b_ms=$(column "$work/figures.0" 1); b_rss=$(column "$work/figures.0" 3)
g_ms=$(column "$work/figures.1" 1); g_alloc=$(column "$work/figures.1" 2); g_rss=$(column "$work/figures.1" 3)
echo "level $level of $levels, $runs rounds of $frames frames, medians:"
printf '  bare window   Update+Draw %6s ms                              peak RSS %6.1f MiB\n' "$b_ms" "$(echo "$b_rss / 1024" | bc -l)"
printf '  the game      Update+Draw %6s ms (%.2fx)  frames allocating %s  peak RSS %6.1f MiB (%.2fx)\n' \
    "$g_ms" "$(echo "$g_ms / $b_ms" | bc -l)" "$g_alloc" "$(echo "$g_rss / 1024" | bc -l)" "$(echo "$g_rss / $b_rss" | bc -l)"
echo "  per round (Update+Draw ms, drawn frames allocating, peak RSS KiB): bare window $(tr '\n' ';' < "$work/figures.0") game $(tr '\n' ';' < "$work/figures.1")"
