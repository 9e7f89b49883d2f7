#!/usr/bin/env bash
# Window display checks, run under a virtual display: the stored window size is reopened, the
# render scale still draws a picture, F11 goes fullscreen and back, and the choice is kept.
# Usage: tools/check_display.sh GAME_DLL SCREEN_WIDTH SCREEN_HEIGHT (inside xvfb-run).
set -euo pipefail
dll=$1 sw=$2 sh=$3
here=$(cd "$(dirname "$0")" && pwd)
work=$(mktemp -d)
mkdir "$work/data"
cat >"$work/data/controls.json" <<'JSON'
{"version":1,"display":{"fullscreen":false,"renderScale":0.5,"window":{"x":30,"y":40,"width":900,"height":560}}}
JSON
printf '1 key tap F11\n2.5 screenshot %s\n2.6 quit\n' "$work/toggled.png" >"$work/f11.txt"

size() { python3 -c "import struct,sys; d=open(sys.argv[1],'rb').read(); print('%dx%d' % struct.unpack('>II', d[16:24]))" "$1"; }
stored() { python3 -c "import json,sys; d=json.load(open(sys.argv[1]))['display']; w=d['window']; print(d['fullscreen'], d['renderScale'], '%dx%d' % (w['width'], w['height']))" "$work/data/controls.json"; }
run() { dotnet "$dll" "$@" --data-dir "$work/data" >"$work/run.log" 2>&1 || { cat "$work/run.log" >&2; exit 1; }; }
expect() { if [ "$1" != "$2" ]; then echo "display check: $3: expected $2, got $1" >&2; exit 1; fi; }

run --exit-after 2 --screenshot "$work/window.png"
python3 "$here/check_png.py" "$work/window.png"
expect "$(size "$work/window.png")" 900x560 "the remembered window size"

run --script "$work/f11.txt"
expect "$(size "$work/toggled.png")" "${sw}x${sh}" "F11 fills the screen"
expect "$(stored)" "True 0.5 900x560" "fullscreen is kept, the windowed frame too"

run --script "$work/f11.txt"
expect "$(size "$work/toggled.png")" 900x560 "F11 again restores the window"
expect "$(stored)" "False 0.5 900x560" "windowed again"
echo "display checks: window size, render scale and fullscreen behave"
