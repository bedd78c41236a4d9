#!/usr/bin/env bash
# Window performance table: runs the built game under Xvfb (540x960, Mesa software GL) with --perf-report on each
# screen, RUNS times, each with a fresh data and pictures folder, and prints one line per run.
# Usage: bench/window-perf.sh [BUILD_DIR] [SECONDS] [RUNS] [screen...]
#   BUILD_DIR defaults to src/Mirelle.Desktop/bin/Release/net10.0 of this checkout.
# Sound: set PULSE_SERVER to a sound server (a null sink is enough) to measure with the audio device open.
set -u
here=$(cd "$(dirname "$0")/.." && pwd)
build=${1:-$here/src/Mirelle.Desktop/bin/Release/net10.0}
secs=${2:-16}
runs=${3:-3}
shift $(( $# < 3 ? $# : 3 ))
screens=("$@")
[ ${#screens[@]} -eq 0 ] && screens=(title hub dress pkduel sololive road shop photo)

route() {
  case $1 in
    title) echo "" ;;
    hub) echo "AUTOPLAY" ;;
    *) echo "$1" ;;
  esac
}

# open: the longest frame over 33 ms once the route's screen opens (3.4 s on; the title: from the start), "-" if none.
printf '%-9s %-3s %8s %8s %6s %8s %8s %10s %8s %7s %6s\n' screen run first max open p99 cpu steadyB rssMiB fill quit_s
for s in "${screens[@]}"; do
  for r in $(seq 1 "$runs"); do
    tmp=$(mktemp -d)
    rt=$(route "$s")
    env_args=()
    if [ "$rt" = AUTOPLAY ]; then env_args=(MIRELLE_AUTOPLAY=1); elif [ -n "$rt" ]; then env_args=(MIRELLE_OPEN="$rt"); fi
    log=$tmp/log
    ( cd "$build" && env "${env_args[@]}" xvfb-run -a -s "-screen 0 1280x1024x24" ./Mirelle --window 540x960 \
        --data-dir "$tmp/data" --pictures-dir "$tmp/pics" --perf-report "$secs" 2>&1 ) |
      while IFS= read -r line; do printf '%s %s\n' "$(date +%s.%N)" "$line"; done > "$log"
    tend=$(date +%s.%N)
    first=$(grep -o 'first frame after process start: [0-9.]*' "$log" | awk '{print $NF}')
    max=$(grep -o 'max [0-9.]*' "$log" | head -1 | awk '{print $2}')
    p99=$(grep -o 'p99 [0-9.]*' "$log" | head -1 | awk '{print $2}')
    cpu=$(grep -o 'process CPU per frame: [0-9.]*' "$log" | awk '{print $NF}')
    steady=$(grep -o '[0-9.]* [KMG]*B in the worst steady frame' "$log" | awk '{print $1$2}')
    rss=$(grep -o 'resident memory: [0-9]* MiB now, [0-9]* MiB peak' "$log" | awk '{print $3"/"$6}')
    fill=$(grep -o 'fill [0-9.]*x' "$log" | awk '{print $2}')
    from=3.4; [ "$s" = title ] && from=0
    open=$(grep -o 'frame [0-9]* at [0-9.]* s: [0-9.]* ms' "$log" | awk -v f=$from '$4>=f && $6>m {m=$6} END {print m ? m : "-"}')
    tlast=$(grep -m1 ' perf report' "$log" | awk '{print $1}')
    quit=$(awk -v a="${tlast:-0}" -v b="$tend" 'BEGIN{ if (a>0) printf "%.2f", b-a; else print "-" }')
    printf '%-9s %-3s %8s %8s %6s %8s %8s %10s %8s %7s %6s\n' "$s" "$r" "${first:--}" "${max:--}" "$open" "${p99:--}" "${cpu:--}" "${steady:--}" "${rss:--}" "${fill:--}" "$quit"
    [ -n "${KEEP_LOGS:-}" ] && cp "$log" "$KEEP_LOGS/$s-$r.log"
    rm -rf "$tmp"
  done
done
