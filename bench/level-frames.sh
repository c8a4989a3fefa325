#!/usr/bin/env bash
# The window's frames while the built-in player plays one level. For each level given (default 40,
# the busiest to draw: four bumpers, the wind's flag, 134 candies and 24 stars; then 1, the calmest,
# to compare), a save at that level is made headless, then the window plays the level with the
# built-in player for SECONDS of game time (default 60) under a frame log. Prints per level the
# frame work of its frames in the level scene: the median, the 99th percentile, the worst, and how
# many went over 16.7 ms, for play and for the win show and panels after it.
# Usage: bash bench/level-frames.sh [SECONDS] [LEVEL...]
#   (needs the .NET SDK and xvfb-run without a display; the logs stay in the folder it names)
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-60}
shift || true
levels=("$@")
[ ${#levels[@]} -eq 0 ] && levels=(40 1)

if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$seconds" "${levels[@]}"
fi

rid=linux-x64; [ "$(uname -m)" = aarch64 ] && rid=linux-arm64
out=$(mktemp -d)
echo "Publishing the game ($rid) to $out..."
dotnet publish src/Seesaw -c Release -r "$rid" -o "$out/game" >"$out/publish.log" 2>&1 || { cat "$out/publish.log"; exit 1; }
game="$out/game/Seesaw"
now=2027-01-04T09:00:00
printf 'until ResultsPanel 900\nwait 2\ndump %s\nquit\n' "$out/state.json" >"$out/chunk.txt"
printf 'until LevelHud 60\nwait %s\nquit\n' "$seconds" >"$out/play.txt"

for level in "${levels[@]}"; do
  # A save with the levels before this one won: the built-in player wins them headless, one a run.
  save="$out/save-$level"; mkdir -p "$save"; rm -f "$out/state.json"
  for ((i = 1; i < level; i++)); do
    "$game" --headless --autoplay --data-dir "$save" --now "$now" --script "$out/chunk.txt" >/dev/null 2>&1 || true
    done_levels=$(grep -Eo '"levelComplete": *[0-9]+' "$out/state.json" 2>/dev/null | grep -Eo '[0-9]+$' || true)
    [ "${done_levels:-0}" -ge $((level - 1)) ] && break
  done
  log="$out/level-$level.tsv"
  SEESAW_FRAME_LOG="$log" "$game" --data-dir "$save" --now "$now" --autoplay --script "$out/play.txt" >/dev/null 2>&1 || true
  echo "level $level ($seconds s, load $(cut -d' ' -f1-3 /proc/loadavg)), frame log $log:"
  # The columns are found by their names in the header. The frame that builds the scene is not
  # drawn (draw_ms 0) and is left out; play is the level's frames with no dialog or show in front.
  for part in play after; do
    awk -F'\t' -v part="$part" 'NR == 1 { for (i = 1; i <= NF; i++) col[$i] = i; next }
      $col["scene"] == "Play" && $col["draw_ms"] > 0 && ((part == "play") == ($col["front"] == "")) { print $col["work_ms"] }' "$log" | sort -g |
      awk -v part="$part" '{ v[NR] = $1; if ($1 > 16.7) over++ }
        END { if (NR == 0) { printf "  %-5s no frames\n", part; exit }
              p99 = int(NR * 0.99 + 0.5); if (p99 < 1) p99 = 1
              printf "  %-5s %5d frames: median %.2f ms, 99th percentile %.2f ms, worst %.2f ms, %d over 16.7 ms\n",
                     part, NR, v[int((NR + 1) / 2)], v[p99], v[NR], over + 0 }'
  done
done
