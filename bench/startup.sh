#!/usr/bin/env bash
# Start-up figures: time from process start to the first presented frame of the game (a small UI
# page and the Sandbox) against a bare MonoGame window, all Release builds, runs interleaved so a
# busy machine hurts every program alike. Usage: bench/startup.sh [runs]   (default 9)
# Another build can be measured the same way: BARE=path/to/BareWindow APP=path/to/Relicfall bench/startup.sh
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-9}
export ALSOFT_DRIVERS=null DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
if [ -z "${BARE:-}${APP:-}" ]; then
    dotnet build bench/BareWindow -c Release -v quiet -nologo >/dev/null
    dotnet build src/Relicfall.Desktop -c Release -v quiet -nologo >/dev/null
fi
bare=${BARE:-bench/BareWindow/bin/Release/net10.0/BareWindow}
app=${APP:-src/Relicfall.Desktop/bin/Release/net10.0/Relicfall}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cp -r content "$work/content"
cp bench/scenes/UiBench.scene "$work/content/scenes/"

x() { xvfb-run -a -s "-screen 0 1280x720x24" "$@" 2>&1; }
ms() { grep -o 'first frame presented [0-9]* ms' | head -1 | awk '{print $4}'; }
game() { x env RELICFALL_CONTENT="$work/content" "$app" --windowed --data-dir "$work/data" --bench-frames 3 "$@" | ms; }

: >"$work/bare"; : >"$work/ui"; : >"$work/start"; : >"$work/sandbox"
for i in $(seq "$runs"); do
    x "$bare" 3 | ms >>"$work/bare"
    game --scene UiBench >>"$work/ui"
    game >>"$work/start"                 # the build's first scene (the start page)
    game --scene Sandbox >>"$work/sandbox"
done
median() { sort -n "$1" | awk '{a[NR]=$1} END {print (NR%2) ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2}'; }
list() { sort -n "$1" | tr '\n' ' '; }
b=$(median "$work/bare")
printf '%-8s %8s  %6s   %s\n' program "median" ratio "all runs (ms, sorted)"
for p in bare ui start sandbox; do
    m=$(median "$work/$p")
    printf '%-8s %6s ms  %5.2fx   %s\n' "$p" "$m" "$(awk -v m="$m" -v b="$b" 'BEGIN{print m/b}')" "$(list "$work/$p")"
done
