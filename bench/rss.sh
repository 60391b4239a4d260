#!/usr/bin/env bash
# Resident memory of the desktop game on the busiest board with a popup open: level 3264 with the settings
# popup, under a virtual display, on a throwaway data folder. Several runs; each reads /proc/PID/status
# and smaps_rollup once the scene has settled, and the first run also lists the largest mappings.
#
#   bench/rss.sh PROGRAM [RUNS] [SECONDS]
#
# PROGRAM is a published build (out/Roost) or a Roost.dll (run with dotnet). RUNS defaults to 5, SECONDS
# (how long the game runs before it is measured) to 6. Extra environment for the game passes through, so
# `DOTNET_TieredPGO=0 bench/rss.sh out/Roost` measures the game with that setting.
set -euo pipefail

program="${1:?usage: bench/rss.sh PROGRAM [RUNS] [SECONDS]}"
runs="${2:-5}"
wait_s="${3:-6}"
aim_mib=180

command -v xvfb-run >/dev/null || { echo "xvfb-run is needed (apt-get install xvfb xauth)" >&2; exit 2; }
program="$(realpath "$program")"
launch=("$program")
[[ "$program" == *.dll ]] && launch=(dotnet "$program")

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

kib() { awk -v k="$1" '$1 == k":" { print $2 }' "$2"; }

results=()
for ((run = 1; run <= runs; run++)); do
    data="$work/data-$run"
    mkdir -p "$data"
    pidfile="$work/pid-$run"
    ROOST_DATA_DIR="$data" xvfb-run -a -s "-screen 0 1280x1024x24" \
        sh -c 'echo $$ > "$0"; exec "$@"' "$pidfile" "${launch[@]}" \
        --level 3264 --show-popup settings --frames 216000 >"$work/log-$run" 2>&1 &
    runner=$!
    sleep "$wait_s"
    pid="$(cat "$pidfile" 2>/dev/null || true)"
    if [[ -z "$pid" || ! -r "/proc/$pid/status" ]]; then
        echo "run $run: the game is not running (see its output below)" >&2
        tail -5 "$work/log-$run" >&2
        wait "$runner" || true
        continue
    fi
    cp "/proc/$pid/status" "$work/status"
    cp "/proc/$pid/smaps_rollup" "$work/rollup"
    if ((run == 1)); then
        echo "largest mappings of run 1 (resident KiB):"
        awk '/^[0-9a-f]+-[0-9a-f]+ / { name = ($6 == "" ? "[anonymous]" : $6) } /^Rss:/ { rss[name] += $2 }
             END { for (n in rss) if (rss[n] >= 1024) printf "  %8d  %s\n", rss[n], n }' "/proc/$pid/smaps" | sort -rn | head -12
    fi
    kill "$pid" 2>/dev/null || true
    wait "$runner" || true
    rss=$(kib VmRSS "$work/status")
    printf 'run %d: resident %6.1f MiB (anonymous %.1f, files %.1f, shared memory %.1f; private dirty %.1f)\n' "$run" \
        "$(bc -l <<<"$rss/1024")" "$(bc -l <<<"$(kib RssAnon "$work/status")/1024")" \
        "$(bc -l <<<"$(kib RssFile "$work/status")/1024")" "$(bc -l <<<"$(kib RssShmem "$work/status")/1024")" \
        "$(bc -l <<<"$(kib Private_Dirty "$work/rollup")/1024")"
    results+=("$rss")
done

((${#results[@]} > 0)) || { echo "no run measured" >&2; exit 1; }
sorted=($(printf '%s\n' "${results[@]}" | sort -n))
n=${#sorted[@]}
min=${sorted[0]} median=${sorted[$((n / 2))]} max=${sorted[$((n - 1))]}
verdict=$([[ $median -le $((aim_mib * 1024)) ]] && echo ok || echo OVER)
printf 'level 3264 with the settings popup, %d runs: resident min %.1f MiB, median %.1f MiB, max %.1f MiB (aim %d MiB: %s)\n' \
    "$n" "$(bc -l <<<"$min/1024")" "$(bc -l <<<"$median/1024")" "$(bc -l <<<"$max/1024")" "$aim_mib" "$verdict"
