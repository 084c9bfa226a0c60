#!/usr/bin/env bash
# Start-up, measured side by side with the bare MonoGame window of benchmarks/baseline (the floor of
# this stack): each program is started RUNS times, in turn, on a virtual display of our own, and
# quits after its first frame; the figure is the median wall time from start to exit. The game
# also logs the time from its process start to the end of its first drawn frame, and that median
# is printed too, with each figure's range over the rounds and the load average.
#   scripts/measure-startup.sh [RUNS] [GAME...]   GAME: a twinreach executable or twinreach.dll
#   (default: the Release build of dotnet run, and dist/twinreach-*-linux-x64/twinreach if published)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-9}
shift || true
baseline=${BASELINE:-benchmarks/baseline/app}
work=$(mktemp -d /tmp/twinreach-startup.XXXXXX)
xvfb=""
cleanup() { [[ -n "$xvfb" ]] && kill "$xvfb" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT

cp -r "$baseline" "$work/baseline"
dotnet build "$work/baseline" -c Release -nologo -v quiet >/dev/null
dotnet build src/Twinreach.App -c Release -nologo -v quiet >/dev/null
games=("$@")
if [[ ${#games[@]} -eq 0 ]]; then
    games=(src/Twinreach.App/bin/Release/net10.0/twinreach.dll)
    for published in dist/twinreach-*-linux-x64/twinreach; do [[ -x "$published" ]] && games+=("$published"); done
fi

Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
xvfb=$!
for _ in $(seq 1 100); do [[ -s "$work/display" ]] && break; sleep 0.1; done
export DISPLAY=":$(cat "$work/display")" ALSOFT_DRIVERS=null

# Each game keeps its own data folder, as each installed copy of the game would: a build on the
# installed .NET keeps its start-up JIT profile there, and one build's profile is no use to another.
start() {
    case "$1" in
        baseline) dotnet "$work/baseline/bin/Release/net10.0/app.dll" --frames 1 ;;
        *.dll) dotnet "$1" --data-dir "$work/data.$2" --level 29 --frames 1 ;;
        *) "$1" --data-dir "$work/data.$2" --level 29 --frames 1 ;;
    esac
}
programs=(baseline "${games[@]}")
load_before=$(cut -d' ' -f1-3 /proc/loadavg)
# One start of each, not counted: it fills the disk caches and Mesa's shader cache.
for n in "${!programs[@]}"; do start "${programs[$n]}" "$n" >/dev/null 2>&1; done
for i in $(seq 1 "$runs"); do
    for n in "${!programs[@]}"; do
        s=$(date +%s%N)
        start "${programs[$n]}" "$n" >/dev/null 2>"$work/err"
        echo $(( ($(date +%s%N) - s) / 1000000 )) >> "$work/wall.$n"
        grep -o 'first frame drawn [0-9]*' "$work/err" | grep -o '[0-9]*$' >> "$work/first.$n" || true
    done
done
median() { sort -n "$1" | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }
spread() { sort -n "$1" | awk 'NR == 1 {lo = $1} {hi = $1} END {printf "%s-%s", lo, hi}'; }
# The machine may be shared: each round's ratio to the bare window's start in the same round
# cancels a load that changes between rounds; their median and range are printed too.
base=$(median "$work/wall.0")
echo "load average before and after: $load_before / $(cut -d' ' -f1-3 /proc/loadavg)"
for n in "${!programs[@]}"; do
    wall=$(median "$work/wall.$n")
    paste "$work/wall.$n" "$work/wall.0" | awk '{printf "%.3f\n", $1 / $2}' > "$work/ratio.$n"
    first=""
    [[ -s "$work/first.$n" ]] && first=", process start to first frame drawn $(median "$work/first.$n") ms"
    printf '%-60s start to exit after one frame %5s ms (%s; %.2fx the bare window; per round %sx, %s)%s\n' "${programs[$n]}" "$wall" "$(spread "$work/wall.$n")" \
        "$(echo "$wall / $base" | bc -l)" "$(median "$work/ratio.$n")" "$(spread "$work/ratio.$n")" "$first"
done
