#!/usr/bin/env bash
# Plays a fixed corpus of move strings with `replay --json` on two builds, the tree as it is and an
# earlier commit, and compares what each printed (standard output, standard error and the exit
# code) line by line. The corpus (benchmarks/replay-compat/corpus.txt: a level file and a move
# string a line) runs on copies of the levels as they were when it was made
# (benchmarks/replay-compat/levels), so a change to the shipped levels does not change it.
#   scripts/replay-compat.sh [BASE_COMMIT]     (default: 781b5be, the commit the corpus was made on)
# Prints how many strings printed the same and lists the ones that did not; exits 1 if any differ.
set -euo pipefail
cd "$(dirname "$0")/.."
base=${1:-781b5be}
corpus=benchmarks/replay-compat
work=$(mktemp -d /tmp/twinreach-compat.XXXXXX)
trap 'git worktree remove --force "$work/base" >/dev/null 2>&1 || true; rm -rf "$work"' EXIT

git worktree add -q --detach "$work/base" "$base"
echo "building $base and the tree as it is (Release)..." >&2
dotnet build "$work/base/src/Twinreach.App" -c Release -nologo -v quiet >/dev/null
dotnet build src/Twinreach.App -c Release -nologo -v quiet >/dev/null

play() { # BUILD_DLL OUT
    local dll=$1 out=$2
    mkdir -p "$out"
    awk '{ printf "%04d\t%s\t%s\n", NR, $1, $2 }' "$corpus/corpus.txt" |
        DLL="$dll" OUT="$out" LEVELS="$corpus/levels" xargs -P 8 -d '\n' -n 1 bash -c '
            IFS=$'"'\t'"' read -r n level moves <<< "$0"
            dotnet "$DLL" replay "$LEVELS/$level" "$moves" --json > "$OUT/$n.json" 2> "$OUT/$n.err"
            echo "exit $?" >> "$OUT/$n.err"'
}
play "$work/base/src/Twinreach.App/bin/Release/net10.0/twinreach.dll" "$work/out-base"
play "$PWD/src/Twinreach.App/bin/Release/net10.0/twinreach.dll" "$work/out-tree"

total=$(wc -l < "$corpus/corpus.txt")
count=0
for i in $(seq 1 "$total"); do
    n=$(printf '%04d' "$i")
    if ! cmp -s "$work/out-base/$n.json" "$work/out-tree/$n.json" ||
       ! cmp -s "$work/out-base/$n.err" "$work/out-tree/$n.err"; then
        count=$((count + 1))
        echo "differs: $(sed -n "${i}p" "$corpus/corpus.txt")"
    fi
done
echo "$((total - count)) of $total move strings printed the same on $base and on the tree"
[ "$count" -eq 0 ]
