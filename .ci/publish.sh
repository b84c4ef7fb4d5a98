#!/usr/bin/env bash
# Download build check: publishes the native linux-x64 build (README, "Download build") and the level bot built the
# same way, installing the native tool chain (Debian's clang, zlib1g-dev) when it is missing. Then, on the native
# build, from another folder, with no .NET on PATH and a bare environment, as on a player's machine:
#   - 600 frames headless: it finds the content beside itself and plays a level, not the built-in demo;
#   - the bot proof: the good bot wins every level and the bad one loses it, each run recorded;
#   - the replay check: every one of those recordings, played back by the game, ends as recorded;
#   - the window smoke test (.ci/smoke.sh on the published executable);
#   - the zipped folder is at most 40 MB.
set -uo pipefail
cd "$(dirname "$0")/.."
repo="$(pwd)"

need=()
command -v clang >/dev/null 2>&1 || need+=(clang)
[ -f /usr/include/zlib.h ] || need+=(zlib1g-dev)
command -v zip >/dev/null 2>&1 || need+=(zip)
if [ ${#need[@]} -gt 0 ]; then
  echo "publish: installing ${need[*]}"
  if [ "$(id -u)" -eq 0 ]; then sudo=""; else sudo="sudo"; fi
  $sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${need[@]}" >/dev/null \
    || { echo "publish: could not install ${need[*]}"; exit 1; }
fi

out="$(mktemp -d)"
home="$(mktemp -d)"
trap 'rm -rf "$out" "$home"' EXIT

publish() { # project, folder
  echo "publish: dotnet publish $1 -c Release -r linux-x64 -o $2"
  dotnet publish "$1" -c Release -r linux-x64 -o "$2" -nologo -clp:ErrorsOnly >"$home/publish.log" 2>&1 \
    || { cat "$home/publish.log"; echo "publish: the publish of $1 failed"; return 1; }
  # Warnings are errors in this project; the native compiler's trim and AOT analysis must say nothing either.
  if grep -E "warning (IL|NETSDK)" "$home/publish.log"; then echo "publish: $1 published with warnings"; return 1; fi
}

publish app "$out/GearRun" || exit 1
game="$out/GearRun/GearRun"
[ -x "$game" ] && [ -f "$out/GearRun/content/build.json" ] \
  || { ls -la "$out/GearRun"; echo "publish: the executable or its content is missing"; exit 1; }
[ "$(head -c 4 "$game" | tail -c 3)" = "ELF" ] || { echo "publish: $game is not a native executable"; exit 1; }
publish tools/LevelBot "$out/LevelBot" || exit 1

bare() { env -i PATH=/usr/bin:/bin HOME="$home" "$@"; }
cd "$home"

line=$(bare timeout 120 "$game" --headless --frames 600 --seed 1 --prefs "$home/prefs.json" 2>&1)
rc=$?
echo "$line"
[ $rc -eq 0 ] || { echo "publish: the published build exited with $rc"; exit 1; }
echo "$line" | grep -q '^GearRun: 600 frames headless' || { echo "publish: it did not run 600 frames"; exit 1; }
echo "$line" | grep -q 'scene "Demo"' && { echo "publish: it did not find its content"; exit 1; }

echo "publish: the bot proof on the native build"
bare timeout 600 "$out/LevelBot/GearRun.Tools.LevelBot" --record "$home/replays" \
  || { echo "publish: the bots did not win and lose as they must on the native build"; exit 1; }

echo "publish: the replay check on the native build"
count=0
for replay in "$home"/replays/*.replay; do
  said=$(bare timeout 120 "$game" --headless --replay "$replay" --prefs "$home/replay-prefs.json" 2>&1)
  rc=$?
  echo "$(basename "$replay"): ${said##*$'\n'}"
  [ $rc -eq 0 ] && grep -q "ended as recorded" <<< "$said" || { echo "publish: $replay did not end as recorded"; exit 1; }
  count=$((count + 1))
done
[ $count -ge 20 ] || { echo "publish: only $count replays were recorded"; exit 1; }

echo "publish: the window smoke test on the native build"
SMOKE_EXE="$game" "$repo/.ci/smoke.sh" || { echo "publish: the native build failed the smoke test"; exit 1; }

(cd "$out" && zip -qr "$home/GearRun-linux-x64.zip" GearRun)
bytes=$(stat -c %s "$home/GearRun-linux-x64.zip")
echo "publish: the zipped download is $((bytes / 1024 / 1024)) MB ($bytes bytes; at most 40 MB)"
[ "$bytes" -le $((40 * 1024 * 1024)) ] || { echo "publish: the download is over 40 MB"; exit 1; }
echo "publish: passed"
