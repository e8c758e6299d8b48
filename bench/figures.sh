#!/usr/bin/env bash
# Prints every figure of the game against its goal: median and spread over rounds, and whether it is met.
# Usage: bench/figures.sh [stress] [stress-growth] [levels] [store] [window] [menu] [soak]   (all but the soak by default; about 6-9 minutes here)
# soak: the hunt played for 10 minutes in the window, its frames and memory every 30 s (needs 10 more minutes).
# The window, menu and soak figures need a display; without one they run under xvfb-run at 1280x720.
# The machine may be shared: the rounds alternate what they compare, and the figures are medians.
set -euo pipefail
cd "$(dirname "$0")/.."
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
# Compiled ahead (ReadyToRun) like the published game, so the cold load is the one a player gets.
rid="$(dotnet --info | awk '/^ *RID:/ {print $2; exit}')"
dotnet publish bench/Wildpath.Bench -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$out" -nologo -v quiet >/dev/null
names=("$@")
if [ ${#names[@]} -eq 0 ]; then
  names=(stress stress-growth levels store window menu)
fi
for name in "${names[@]}"; do
  if [ "$name" = store ]; then
    echo
    echo "## A store write on the main loop (goal: 50 us p50, 1 ms p99)"
    dotnet "$out/Wildpath.Bench.dll" store-latency
  elif [ "$name" = soak ]; then
    echo
    if [ -z "${DISPLAY:-}" ]; then
      xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$out/Wildpath.Bench.dll" soak 10 2>&1 | grep -v -E '^(INFO|WARNING|DEBUG):'
    else
      dotnet "$out/Wildpath.Bench.dll" soak 10
    fi
  elif { [ "$name" = window ] || [ "$name" = menu ]; } && [ -z "${DISPLAY:-}" ]; then
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$out/Wildpath.Bench.dll" figures "$name" 2>&1 | grep -v -E '^(INFO|WARNING|DEBUG):'
  else
    dotnet "$out/Wildpath.Bench.dll" figures "$name"
  fi
done
