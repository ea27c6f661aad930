#!/usr/bin/env bash
# Start-up figures, all Release builds, runs interleaved so a busy machine hurts every program alike:
#  - first presented frame (ms after process start) of the start page and of `--scene Level1`,
#    against a bare MonoGame window: median and max of each, and their ratios to the bare window's;
#  - the whole process with one frame (`--frames 1`, start to exit) against the bare window's;
#  - peak resident memory of a Level 1 run of 600 frames, against the bare window's.
# Usage: bench/startup.sh [runs]   (default 15)
# Another build can be measured the same way: BARE=path/to/BareWindow APP=path/to/Relicfall bench/startup.sh
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-15}
export ALSOFT_DRIVERS=null DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
if [ -z "${BARE:-}${APP:-}" ]; then
    dotnet build bench/BareWindow -c Release -v quiet -nologo >/dev/null
    dotnet build src/Relicfall.Desktop -c Release -v quiet -nologo >/dev/null
fi
bare=${BARE:-bench/BareWindow/bin/Release/net10.0/BareWindow}
app=${APP:-src/Relicfall.Desktop/bin/Release/net10.0/Relicfall}
command -v Xvfb >/dev/null || { echo "startup.sh needs Xvfb (apt-get install xvfb)"; exit 1; }
work=$(mktemp -d)
# One virtual screen for every run: the programs are timed, not the X server's start.
display=:$((RANDOM % 400 + 100))
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xpid=$!
trap 'kill $xpid 2>/dev/null; rm -rf "$work"' EXIT
export DISPLAY=$display
sleep 1

ms() { grep -o 'first frame presented [0-9]* ms' | head -1 | awk '{print $4}'; }
game() { "$app" --windowed --data-dir "$work/data" "$@" 2>&1; }
# Whole process, start to exit, in ms; and peak resident memory in MB.
wall() { local t0 t1; t0=$(date +%s%N); "$@" >/dev/null 2>&1; t1=$(date +%s%N); echo $(( (t1 - t0) / 1000000 )); }
rss() { /usr/bin/time -f '%M' "$@" 2>&1 >/dev/null | tail -1 | awk '{printf "%.0f\n", $1 / 1024}'; }

for f in bare start level1 bare_whole whole; do : >"$work/$f"; done
for i in $(seq "$runs"); do
    "$bare" 3 2>&1 | ms >>"$work/bare"
    game --bench-frames 3 | ms >>"$work/start"                  # the build's first scene (the start page)
    game --bench-frames 3 --scene Level1 | ms >>"$work/level1"
    wall "$bare" 1 >>"$work/bare_whole"
    wall "$app" --windowed --data-dir "$work/data" --frames 1 >>"$work/whole"
done
bare_rss=$(rss "$bare" 600)
level1_rss=$(rss "$app" --windowed --data-dir "$work/data" --frames 600 --scene Level1)

median() { sort -n "$1" | awk '{a[NR]=$1} END {print (NR%2) ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2}'; }
max() { sort -n "$1" | tail -1; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN{printf "%.2f", a/b}'; }
bm=$(median "$work/bare"); bx=$(max "$work/bare")
printf 'first frame presented, %s runs (ms after process start)\n' "$runs"
printf '%-8s %7s %7s  %12s %9s\n' program median max "median ratio" "max ratio"
for p in bare start level1; do
    m=$(median "$work/$p"); x=$(max "$work/$p")
    printf '%-8s %7s %7s  %11sx %8sx\n' "$p" "$m" "$x" "$(ratio "$m" "$bm")" "$(ratio "$x" "$bx")"
done
wm=$(median "$work/bare_whole"); gm=$(median "$work/whole")
printf 'whole process with one frame: bare %s ms, game %s ms (median), %sx\n' "$wm" "$gm" "$(ratio "$gm" "$wm")"
printf 'peak resident memory, 600 frames: bare %s MB, Level 1 %s MB\n' "$bare_rss" "$level1_rss"
