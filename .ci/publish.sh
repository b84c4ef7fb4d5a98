#!/usr/bin/env bash
# Download build check: publishes the self-contained single-file linux-x64 build (README, "Download build"),
# then runs it headless for 600 frames from another folder, with no .NET on PATH and a bare environment, as on a
# player's machine. It must find the content beside itself and play a level, not the built-in demo.
set -uo pipefail
cd "$(dirname "$0")/.."

out="$(mktemp -d)"
home="$(mktemp -d)"
trap 'rm -rf "$out" "$home"' EXIT

echo "publish: dotnet publish app -c Release -r linux-x64 -o $out/GearRun"
dotnet publish app -c Release -r linux-x64 -o "$out/GearRun" -nologo -clp:ErrorsOnly >"$home/publish.log" 2>&1 \
  || { cat "$home/publish.log"; echo "publish: the publish failed"; exit 1; }
[ -x "$out/GearRun/GearRun" ] && [ -f "$out/GearRun/content/build.json" ] \
  || { ls -la "$out/GearRun"; echo "publish: the executable or its content is missing"; exit 1; }

cd "$home"
line=$(env -i PATH=/usr/bin:/bin HOME="$home" timeout 120 "$out/GearRun/GearRun" --headless --frames 600 --seed 1 --prefs "$home/prefs.json" 2>&1)
rc=$?
echo "$line"
[ $rc -eq 0 ] || { echo "publish: the published build exited with $rc"; exit 1; }
echo "$line" | grep -q '^GearRun: 600 frames headless' || { echo "publish: it did not run 600 frames"; exit 1; }
echo "$line" | grep -q 'scene "Demo"' && { echo "publish: it did not find its content"; exit 1; }
echo "publish: passed"
