#!/usr/bin/env bash
# Asks the hint the same question many times over, as separate processes, and counts how each
# run ended: a run that does not answer within the timeout (exit 124) is a hang. The hint runs
# beside the walk of the level's graph, as it does in the game, so this is the check that the two
# never wait on each other.
#   scripts/hint-stress.sh [RUNS] [PARALLEL] [LEVEL] [MOVES]
#   (default: 1000 runs, 4 at a time, level 29 after a fixed opening of moves and waits)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-1000}
parallel=${2:-4}
level=${3:-content/levels/29-all-hands.level}
moves=${4:-d..i..i..i..l..s..j..l..j..l..s..a..a..j..w..i..j..j..j..s..d..d..w..}
dotnet build src/Twinreach.App -c Release -nologo -v quiet >/dev/null
dll=src/Twinreach.App/bin/Release/net10.0/twinreach.dll
export dll level moves
echo "hint on $level after '$moves': $runs runs, $parallel at a time, 20 s each at most" >&2
seq 1 "$runs" | xargs -P "$parallel" -I{} bash -c \
    'timeout 20 dotnet "$dll" hint "$level" "$moves" --json >/dev/null 2>&1; echo "exit $?"' |
    sort | uniq -c
