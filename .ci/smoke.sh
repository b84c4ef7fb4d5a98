#!/usr/bin/env bash
# Window smoke test: opens the game under a virtual display, runs 240 frames, and checks the screenshot
# shows a picture (SMOKE_EXE=PATH: a published executable instead of the developer build). Installs the virtual
# display and the software GL driver when they are missing.
set -uo pipefail
cd "$(dirname "$0")/.."

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || ls /usr/lib/*/dri/swrast_dri.so >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
ldconfig -p 2>/dev/null | grep -q libGLX_mesa || need+=(libglx-mesa0)
if [ ${#need[@]} -gt 0 ]; then
  echo "smoke: installing ${need[*]}"
  if [ "$(id -u)" -eq 0 ]; then sudo=""; else sudo="sudo"; fi
  $sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${need[@]}" >/dev/null \
    || { echo "smoke: could not install ${need[*]}"; exit 1; }
fi

shot="${SMOKE_SHOT:-$(mktemp -d)/smoke.png}"
prefs="$(mktemp -d)/prefs.json"
# SMOKE_ARGS adds options, e.g. SMOKE_ARGS=--demo draws the built-in track instead of the content.
read -r -a extra <<< "${SMOKE_ARGS:-}"
build_args=(-c Release)
[ "${SMOKE_NO_BUILD:-0}" = "1" ] && build_args+=(--no-build)
if [ -n "${SMOKE_EXE:-}" ]; then game=("$SMOKE_EXE"); else game=(dotnet run --project app "${build_args[@]}" --); fi

echo "smoke: 240 frames under Xvfb, screenshot to $shot"
LIBGL_ALWAYS_SOFTWARE=1 timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" \
  "${game[@]}" --frames 240 --screenshot "$shot" --prefs "$prefs" --seed 1 "${extra[@]}"
rc=$?
if [ $rc -ne 0 ]; then
  echo "smoke: the game exited with $rc"
  exit 1
fi
python3 .ci/check_png.py "$shot" || exit 1

# With no display to reach, the game says so and exits 1 (the window library would crash the process).
[ -n "${SMOKE_EXE:-}" ] || game=(dotnet run --project app -c Release --no-build --)
out=$(DISPLAY=:77 timeout 120 "${game[@]}" --frames 10 --prefs "$prefs" 2>&1)
rc=$?
if [ $rc -ne 1 ] || ! grep -q "the window could not be opened" <<< "$out"; then
  echo "smoke: with no display the game exited with $rc: $out"
  exit 1
fi
# Plain xvfb-run (no -noreset), as the README's commands use: the virtual screen resets when its last client leaves,
# and the window must open every time or say why (exit 1), never crash (exit 139).
starts="${SMOKE_STARTS:-20}"
if [ -n "${SMOKE_EXE:-}" ]; then starter=("$SMOKE_EXE"); else starter=(dotnet app/bin/Release/net10.0/GearRun.dll); fi
crashed=0
failed=0
for i in $(seq 1 "$starts"); do
  out=$(LIBGL_ALWAYS_SOFTWARE=1 timeout 120 xvfb-run -a -s "-screen 0 640x1024x24" \
    "${starter[@]}" --frames 3 --prefs "$prefs" 2>&1)
  rc=$?
  if [ $rc -eq 1 ] && grep -q "the window could not be opened" <<< "$out"; then failed=$((failed + 1));
  elif [ $rc -ne 0 ]; then crashed=$((crashed + 1)); echo "smoke: window start $i exited with $rc: $out"; fi
done
echo "smoke: $starts window starts under plain xvfb-run: $crashed crashed, $failed said the window could not be opened"
[ $crashed -eq 0 ] || exit 1
echo "smoke: passed"
