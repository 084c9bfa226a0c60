#!/usr/bin/env bash
# Checks a published Linux build the way a player's machine runs it: no .NET SDK on PATH, the
# trimmed executable alone. It checks that the notices are in the folder and its zip, runs
# --version, replay --json and solve --json (comparing them with the untrimmed build's output
# when that has been built), then opens the game in a window on a
# virtual display of its own with a runs.json in the data folder, and checks that it starts, reads
# the file and quits cleanly.
#   scripts/check-published.sh dist/twinreach-VERSION-linux-x64
set -euo pipefail
cd "$(dirname "$0")/.."
folder=$(cd "${1:?usage: check-published.sh FOLDER}" && pwd)
untrimmed=src/Twinreach.App/bin/Debug/net10.0/twinreach.dll
work=$(mktemp -d /tmp/twinreach-check.XXXXXX)
xvfb=""
cleanup() {
    [[ -n "$xvfb" ]] && kill "$xvfb" 2>/dev/null && wait "$xvfb" 2>/dev/null
    rm -rf "$work"
}
trap cleanup EXIT
fail() { echo "check-published: $*" >&2; exit 1; }

# As on a machine without .NET: nothing of the SDK's on PATH or in the environment.
player() { env -i PATH=/usr/bin:/bin HOME="$work/home" ${DISPLAY_FOR_GAME:+DISPLAY=$DISPLAY_FOR_GAME} ALSOFT_DRIVERS=null "$folder/twinreach" "$@"; }

# The notices travel with the build, in the folder and in its zip.
[[ -f "$folder/THIRD-PARTY-NOTICES.md" && -d "$folder/licenses" ]] || fail "no THIRD-PARTY-NOTICES.md and licenses/ in $folder"
if [[ -f "$folder.zip" ]]; then
    entries=$(unzip -Z1 "$folder.zip") # read whole first: grep -q's early exit would fail the pipe
    grep -qx "$(basename "$folder")/THIRD-PARTY-NOTICES.md" <<< "$entries" || fail "$folder.zip holds no THIRD-PARTY-NOTICES.md"
fi

version=$(player --version) || fail "--version failed"
[[ "$version" == "twinreach "* ]] || fail "--version printed '$version'"
echo "ok: $version"

level=content/levels/00-reach-out.level
player replay "$level" ddjd --json > "$work/replay.json" || fail "replay --json exited $?"
grep -q '"solved": true' "$work/replay.json" || fail "replay --json: $(cat "$work/replay.json")"
player solve content/levels/05-hold-the-door.level --json > "$work/solve.json" || fail "solve --json exited $?"
grep -q '"solved":true' "$work/solve.json" || fail "solve --json: $(cat "$work/solve.json")"
if [[ -f "$untrimmed" ]]; then
    dotnet "$untrimmed" replay "$level" ddjd --json | cmp - "$work/replay.json" || fail "replay --json differs from the untrimmed build"
    strip() { sed -E 's/"seconds":[0-9.]+,?//' "$@"; }
    diff <(dotnet "$untrimmed" solve content/levels/05-hold-the-door.level --json | strip) <(strip "$work/solve.json") \
        || fail "solve --json differs from the untrimmed build"
fi
echo "ok: replay --json, solve --json"

# A window on a display of our own, with a run already recorded.
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
xvfb=$!
for _ in $(seq 1 100); do [[ -s "$work/display" ]] && break; sleep 0.1; done
[[ -s "$work/display" ]] || fail "Xvfb did not start"
mkdir -p "$work/data"
printf '[\n  {\n    "Seconds": 321,\n    "When": "2025-01-02T03:04:05+00:00"\n  }\n]' > "$work/data/runs.json"
DISPLAY_FOR_GAME=":$(cat "$work/display")" player --data-dir "$work/data" --frames 300 --screenshot "$work/shot.png" 2> "$work/game.log" \
    || fail "the game exited $?: $(cat "$work/game.log")"
grep -q "title screen ready" "$work/game.log" || fail "no title screen: $(cat "$work/game.log")"
grep -q "could not read" "$work/game.log" && fail "a stored file was not read: $(cat "$work/game.log")"
[[ -f "$work/data/runs.json" && ! -e "$work/data/runs.json.bad" ]] || fail "runs.json was set aside"
[[ -s "$work/shot.png" ]] || fail "no screenshot"
echo "ok: the game opened a window with runs.json present and closed"
