#!/bin/sh
# Records the golden replays again, for a change to physics or scoring that is meant to change them: two matches
# of the autoplay bot and the longest match of a restless soak (with its pauses, focus losses and continue offers),
# each with its outcome pinned in golden.json. Run it from anywhere; then run the tests and commit the files.
set -e
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../../../.." && pwd)
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
dotnet build "$root/src/Zarvo.Desktop" -c Release >/dev/null
game="dotnet $root/src/Zarvo.Desktop/bin/Release/net10.0/Zarvo.dll"
$game --headless --autoplay --seed 7 --frames 20000 --replays-kept 1000 --data-dir "$tmp/bot" >/dev/null 2>&1
$game --headless --soak --ads mixed --seed 11 --frames 54000 --replays-kept 1000 --data-dir "$tmp/soak" >/dev/null 2>&1
rm -f "$here"/*.zrp
cp "$tmp/bot/replays/match-000001-0001.zrp" "$here/bot-1.zrp"
cp "$tmp/bot/replays/match-000001-0002.zrp" "$here/bot-2.zrp"
cp "$(ls -S "$tmp"/soak/replays/match-*.zrp | head -n 1)" "$here/restless.zrp"
{
  echo "{"
  sep=""
  for f in "$here"/*.zrp; do
    line=$($game --headless --replay "$f" --summary --data-dir "$tmp/replay" 2>/dev/null)
    field() { echo "$line" | sed -n "s/.*\"completed\":true,\"score\":\([0-9]*\),\"maxCombo\":\([0-9]*\),\"perfects\":\([0-9]*\),\"pathHash\":\"\([0-9a-f]*\)\".*/\\$1/p"; }
    printf '%s  "%s": {"score": %s, "maxCombo": %s, "perfects": %s, "pathHash": "%s"}' "$sep" "$(basename "$f")" "$(field 1)" "$(field 2)" "$(field 3)" "$(field 4)"
    sep=",
"
  done
  echo
  echo "}"
} > "$here/golden.json"
cat "$here/golden.json"
