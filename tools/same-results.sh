#!/bin/bash
# Whether a change left the game's results the same to the bit, as every speed change must.
#
#   tools/same-results.sh record DIR     with this checkout built (dotnet build GearRun.slnx -c Release): the level
#                                        bot's 20 runs recorded and each replayed headless (its end state's digest),
#                                        the bot table, and 600 balance runs at six skills, into DIR
#   tools/same-results.sh compare A B    the two records: the same bot table (wall time aside), the same 20 end
#                                        states, every replay of B ended as recorded, the same balance shares
#
# Record the commit before the change and the change itself, each built in its own checkout, then compare: a
# replay plays only on the build that recorded it, so each side replays its own runs.
set -u
cd "$(dirname "$0")/.."
case "${1:-}" in
record)
    out=$(realpath -m "$2"); rm -rf "$out"; mkdir -p "$out"
    dotnet run --no-build --project tools/LevelBot -c Release -- --record "$out/runs" > "$out/table.txt" 2>&1 || exit 1
    for f in "$out"/runs/*.replay; do
        line=$(dotnet run --no-build --project app -c Release -- --headless --replay "$f" 2>&1 | grep replay | tail -1)
        echo "$(basename "$f"): $line"
    done > "$out/replays.txt"
    sed -E 's/^([^:]+):.*state ([0-9a-f]+).*/\1 \2/' "$out/replays.txt" > "$out/digests.txt"
    dotnet run --no-build --project tools/LevelBot -c Release -- --balance --runs 10 --workers 6 > "$out/balance.txt" 2>&1 || exit 1
    echo "recorded into $out"
    ;;
compare)
    a=$2; b=$3; same=1
    diff <(sed -E 's/; [0-9.]+ s of wall time//' "$a/table.txt") <(sed -E 's/; [0-9.]+ s of wall time//' "$b/table.txt") || { echo "the bot tables differ"; same=0; }
    diff "$a/digests.txt" "$b/digests.txt" || { echo "the end states differ"; same=0; }
    ended=$(grep -c "ended as recorded" "$b/replays.txt"); runs=$(wc -l < "$b/replays.txt")
    echo "$ended of $runs replays ended as recorded"; [ "$ended" = "$runs" ] || same=0
    diff <(grep -v "wall time" "$a/balance.txt") <(grep -v "wall time" "$b/balance.txt") || { echo "the balance shares differ"; same=0; }
    [ $same = 1 ] && echo "the same results" || { echo "DIFFERENT results"; exit 1; }
    ;;
*)
    sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 2
    ;;
esac
