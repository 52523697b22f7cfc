#!/usr/bin/env bash
# Films the window (ffmpeg x11grab under a private Xvfb, 30 frames a second) while a fresh device walks from the
# title to quest103's battle, then prints each stretch of black screen the film holds with its frames, beside the
# program's own moments for the battle's loading screen. The last black stretch before the end is the battle's.
#   tools/capture-battle-loading.sh [EXE] [OUT_PREFIX]   (EXE: src/Desktop's Release build; OUT_PREFIX: /tmp/vorel-capture)
# Needs Xvfb, ffmpeg (with libx264) and xwininfo.
set -euo pipefail
cd "$(dirname "$0")/.."
exe="$(realpath "${1:-src/Desktop/bin/Release/net10.0/Vorel.Desktop}")"
out="$(realpath -m "${2:-/tmp/vorel-capture}")"
display=$((90 + RANDOM % 400))
while [ -e "/tmp/.X11-unix/X$display" ]; do display=$((display + 1)); done
device="$(mktemp -d)"
cleanup() {
  [ -n "${film:-}" ] && kill -INT "$film" 2>/dev/null && wait "$film" 2>/dev/null || true
  [ -n "${xvfb:-}" ] && kill "$xvfb" 2>/dev/null && wait "$xvfb" 2>/dev/null || true
  rm -rf "$device"
}
trap cleanup EXIT
Xvfb ":$display" -screen 0 1280x1024x24 -nolisten tcp >"$out.xvfb.log" 2>&1 &
xvfb=$!
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$display" ] && break; sleep 0.1; done
ffmpeg -loglevel error -y -f x11grab -framerate 30 -video_size 1280x1024 -i ":$display" -c:v libx264 -preset ultrafast -qp 0 "$out.mkv" &
film=$!
# The window's place on the screen, once it is open, to judge only its pixels.
( for _ in $(seq 100); do
    sleep 0.2
    DISPLAY=":$display" xwininfo -root -tree 2>/dev/null | grep -m1 '"Vorel"' >"$out.window" && [ -s "$out.window" ] && break
  done ) &
finder=$!
(cd "$(dirname "$exe")" && DISPLAY=":$display" VOREL_TRACE_MOMENTS=1 "$exe" --data "$device" --battle-walk content/battles/quest103.json \
  --click-when /Title/UserPolicy/Confirm/Ok --click-when /Title/SettingFPS/Window/No --click-when "/Title/TitleMenu/Touch Area" \
  --wait-log "battle: the curtain is open" --wait-frames 90 --then-quit --frames 20000 >"$out.log" 2>&1)
wait "$finder" || true
sleep 0.5
kill -INT "$film"; wait "$film" || true
film=""
geometry=$(grep -o '[0-9]*x[0-9]*+[0-9]*+[0-9]*' "$out.window" | head -1)
read -r w h x y <<<"$(echo "$geometry" | tr 'x+' '  ')"
echo "window ${w}x${h} at ${x},${y}; film $out.mkv"
# Black: at least 97 % of the window's pixels darker than 8 % (the loading text and its mascot are the rest).
ffmpeg -hide_banner -i "$out.mkv" -vf "crop=$w:$h:$x:$y,blackdetect=d=0.05:pic_th=0.97:pix_th=0.08" -an -f null - 2>&1 |
  grep -o 'black_start:[0-9.]* black_end:[0-9.]* black_duration:[0-9.]*' |
  awk -F'[: ]' '{printf "black %6.3f to %6.3f s of the film: %.3f s, %d frames\n", $2, $4, $6, $6 * 30 + 0.5}'
grep -E 'Moment (scene Battle loading|state Battle/(Load|Setup|Ready)) ' "$out.log" | sed -E 's/ \(jit.*//'
