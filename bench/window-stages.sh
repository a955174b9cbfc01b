#!/usr/bin/env bash
# Window frame times per stage, two builds side by side: the window autoplay of each build runs in turn
# (the order flips every pair, so a drift in the machine's load falls on both), each run with fresh saves,
# and the stage medians it prints are gathered into a median of the runs' medians with their min-max.
# The machine's load goes with the figures: on a shared software GL the wall times move with it, so the
# processor time a frame takes (all threads; printed by builds that have it) goes with them: it moves far
# less with the load and says how much of the machine a frame needs.
#
#   bench/window-stages.sh [options] BASE_CHECKOUT NEW_CHECKOUT
#     --pairs N        runs of each build (3)
#     --size WxH       window size (540x960)
#     --levels N       levels a run plays (1)
#     --seed S         (7)
#     --display :N     the X display to run on; without it each run gets its own Xvfb through xvfb-run
#     --screen WxHxD   the Xvfb screen xvfb-run starts (1920x1080x24)
#     --env VAR=VALUE  set for the new build's runs only (repeatable), e.g. --env LP_NUM_THREADS=8
#
# Each checkout needs a Release build (dotnet build -c Release Popsmith.slnx). A checkout may be given twice
# (with --env) to measure a setting against none.
set -euo pipefail

pairs=3 size=540x960 levels=1 seed=7 display="" screen=1920x1080x24
new_env=()
while [[ $# -gt 2 ]]; do
  case "$1" in
    --pairs) pairs=$2; shift 2 ;;
    --size) size=$2; shift 2 ;;
    --levels) levels=$2; shift 2 ;;
    --seed) seed=$2; shift 2 ;;
    --display) display=$2; shift 2 ;;
    --screen) screen=$2; shift 2 ;;
    --env) new_env+=("$2"); shift 2 ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done
[[ $# -eq 2 ]] || { sed -n '2,16p' "$0" >&2; exit 2; }
base=$1 new=$2
for checkout in "$base" "$new"; do
  [[ -f "$checkout/tools/Popsmith.Sim/bin/Release/net10.0/Popsmith.Sim.dll" ]] ||
    { echo "$checkout has no Release build of tools/Popsmith.Sim" >&2; exit 2; }
done

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# One run: its stage medians as "menu materials press popping result" on standard output.
run() {
  local checkout=$1 label=$2; shift 2
  local data="$work/data-$label-$RANDOM" log="$work/log-$label"
  mkdir -p "$data"
  local sim=(dotnet "$checkout/tools/Popsmith.Sim/bin/Release/net10.0/Popsmith.Sim.dll" autoplay
    --levels "$levels" --seed "$seed" --data "$data" --window --size "$size")
  # The game looks for its content above the working directory: each build plays its own.
  if [[ -n "$display" ]]; then
    (cd "$checkout" && env DISPLAY="$display" "$@" "${sim[@]}" >"$log.out" 2>"$log.err") || true
  else
    (cd "$checkout" && env "$@" xvfb-run -a -s "-screen 0 $screen" "${sim[@]}" >"$log.out" 2>"$log.err") || true
  fi
  local line
  line=$(grep -E "^window [0-9]+x[0-9]+ frames:" "$log.err" || true)
  if [[ -z "$line" ]]; then
    echo "the $label run printed no frame times:" >&2
    tail -5 "$log.err" >&2
    exit 1
  fi
  grep -c '"won":true' "$log.out" >"$log.won" || true
  # "menu 7.23 ms (p95 ..., processor 40.1 ms a frame); materials ..." -> the five medians in stage order,
  # then the five processor times ("-" from a build that does not print them).
  awk '{
    sub(/.*frames: /, ""); n = split($0, stages, ";")
    for (i = 1; i <= n; i++) {
      split(stages[i], words, " "); wall[i] = words[2]
      cpu[i] = match(stages[i], /processor [0-9.]+/) ? substr(stages[i], RSTART + 10, RLENGTH - 10) : "-"
    }
    for (i = 1; i <= n; i++) printf "%s ", wall[i]
    for (i = 1; i <= n; i++) printf "%s ", cpu[i]
    printf "\n"
  }' <<<"$line"
}

echo "window $size, $levels level(s), seed $seed, $pairs pairs; new build env: ${new_env[*]:-(none)}"
echo "load at start: $(uptime | sed 's/.*load average: //')"
printf '%-5s %-4s %9s %9s %9s %9s %9s  %-30s %s\n' build pair menu materials press popping result "processor ms a frame" load
for ((pair = 1; pair <= pairs; pair++)); do
  order=(base new)
  ((pair % 2 == 0)) && order=(new base)
  for label in "${order[@]}"; do
    if [[ $label == base ]]; then
      medians=$(run "$base" base)
    else
      medians=$(run "$new" new "${new_env[@]}")
    fi
    [[ -n "$medians" ]] || exit 1
    echo "$label $medians" >>"$work/all"
    # shellcheck disable=SC2086
    read -r -a v <<<"$medians"
    printf '%-5s %-4s %9s %9s %9s %9s %9s  %-30s %s\n' "$label" "$pair" "${v[@]:0:5}" "${v[*]:5:5}" "$(uptime | sed 's/.*load average: //; s/,.*//')"
  done
done
echo "load at end: $(uptime | sed 's/.*load average: //')"
echo "median of the runs' medians (min-max), ms; then the median of the runs' mean processor time a frame, ms:"
awk '
  { build = $1; runs[build]++; for (s = 1; s <= 10; s++) v[build, s, runs[build]] = $(s + 1) }
  END {
    split("menu materials press popping result", names, " ")
    printf "%-5s", "build"; for (s = 1; s <= 5; s++) printf " %20s", names[s]; printf "\n"
    for (b = 1; b <= 2; b++) {
      build = (b == 1) ? "base" : "new"; n = runs[build]
      printf "%-5s", build
      for (s = 1; s <= 5; s++) {
        for (i = 1; i <= n; i++) x[i] = v[build, s, i] + 0
        for (i = 2; i <= n; i++) { t = x[i]; for (j = i - 1; j >= 1 && x[j] > t; j--) x[j + 1] = x[j]; x[j + 1] = t }
        median = (n % 2) ? x[(n + 1) / 2] : (x[n / 2] + x[n / 2 + 1]) / 2
        printf " %20s", sprintf("%.2f (%.2f-%.2f)", median, x[1], x[n])
      }
      printf "\n"
    }
    for (b = 1; b <= 2; b++) {
      build = (b == 1) ? "base" : "new"; n = runs[build]
      printf "%-5s", build
      for (s = 6; s <= 10; s++) {
        if (v[build, s, 1] == "-") { printf " %20s", "-"; continue }
        for (i = 1; i <= n; i++) x[i] = v[build, s, i] + 0
        for (i = 2; i <= n; i++) { t = x[i]; for (j = i - 1; j >= 1 && x[j] > t; j--) x[j + 1] = x[j]; x[j + 1] = t }
        median = (n % 2) ? x[(n + 1) / 2] : (x[n / 2] + x[n / 2 + 1]) / 2
        printf " %20s", sprintf("cpu %.1f", median)
      }
      printf "\n"
    }
  }' "$work/all"
