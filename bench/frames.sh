#!/usr/bin/env bash
# Window frame benchmark: the game's frames against the floor, the least a frame of the game draws
# (the bare window with --floor: the depth cleared, the sky's gradient, the swap, at 540×960).
# Publishes the game and the floor window as Native AOT, then, ROUNDS times in turn (default 3):
#   the floor window for SECONDS (default 60);
#   the game on a tour of the title and the map's dialogs (the daily reward and its pop-up, the start
#   dialog, the shop, the wheel, the quit question; each held a few seconds);
#   the game's built-in player playing its last level whole, from a save (play, the win show, results).
# Every run writes a frame log; `frame-report` then prints per scene and per dialog in front the
# median and 99th percentile frame work and their ratios to the floor's, per pair and pooled.
# Usage: bash bench/frames.sh [ROUNDS] [SECONDS]   (SECONDS: the floor's runs)
#   FRAMES_ALSO='NAME=VALUE' runs the game a second time in every round with that setting in its
#   environment (SEESAW_SCENE_EVERY_FRAME=1, say), in turn with the first, and reports it apart.
#   FRAMES_KEEP=DIR keeps the frame logs there.
#   (needs the .NET SDK, gcc or clang, xvfb-run without a display)
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-3}
seconds=${2:-60}

if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$@"
fi

rid=linux-x64; [ "$(uname -m)" = aarch64 ] && rid=linux-arm64
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
echo "Publishing the game and the floor window ($rid)..."
dotnet publish src/Seesaw -c Release -r "$rid" -o "$out/game" >"$out/publish.log" 2>&1 || { cat "$out/publish.log"; exit 1; }
dotnet publish bench/Seesaw.BareWindow -c Release -r "$rid" -o "$out/bare" >>"$out/publish.log" 2>&1 || { cat "$out/publish.log"; exit 1; }
game="$out/game/Seesaw"
now=2027-01-04T09:00:00

# A save at the last level: the built-in player plays headless until one level is left.
late="$out/late"; mkdir -p "$late"
printf 'until Hud 30\nwait 2\ndump %s\nquit\n' "$out/late.json" >"$out/peek.txt"
"$game" --headless --autoplay --data-dir "$late" --now "$now" --script "$out/peek.txt" >/dev/null 2>&1 || true
levels=$(grep -Ec '"name": *"Level[0-9]+"' "$out/late.json" || true)
# One run a level: it ends once the won panel is up (the win is saved as the panel shows).
printf 'until ResultsPanel 900\nwait 2\ndump %s\nquit\n' "$out/late.json" >"$out/chunk.txt"
for ((i = 0; i < 4 * levels; i++)); do
  done_levels=$(grep -Eo '"levelComplete": *[0-9]+' "$out/late.json" | grep -Eo '[0-9]+$' || true)
  [ "${done_levels:-0}" -ge $((levels - 1)) ] && break
  "$game" --headless --autoplay --data-dir "$late" --now "$now" --script "$out/chunk.txt" >/dev/null 2>&1 || true
done
echo "Save at level $((done_levels + 1)) of $levels."

# The tour's player saw the map yesterday (its tutorial shown), so today it opens on the daily reward.
visited="$out/visited"; mkdir -p "$visited"
"$game" --headless --autoplay --data-dir "$visited" --now 2027-01-03T09:00:00 --script "$out/peek.txt" >/dev/null 2>&1 || true
cat >"$out/tour.txt" <<'TOUR'
until StartButton 20
wait 3
click StartButton
until ClaimButton 20
wait 4
click ClaimButton
wait 5
click Level1
until PlayButton 5
wait 4
click CloseStartButton
wait 2
click ShopButton
until ShopCloseButton 5
wait 4
click ShopCloseButton
wait 2
click WheelButton
until WheelCloseButton 5
wait 4
click WheelCloseButton
wait 2
key escape
wait 4
key escape
wait 2
quit
TOUR

# The last level played whole by the built-in player: its play, its win show, its results.
printf 'until ResultsPanel 600\nwait 6\nquit\n' >"$out/last.txt"

also=${FRAMES_ALSO:-}
floors="" games="" also_games=""
for ((r = 1; r <= rounds; r++)); do
  echo "Round $r of $rounds..."
  "$out/bare/Seesaw.BareWindow" --floor "$seconds" "$out/floor-$r.tsv" >/dev/null 2>&1
  tour_data=$(mktemp -d -p "$out"); cp -r "$visited"/. "$tour_data"/
  SEESAW_FRAME_LOG="$out/tour-$r.tsv" "$game" --data-dir "$tour_data" --now "$now" --script "$out/tour.txt" >/dev/null 2>&1 || echo "  the tour's script failed (round $r): its frames so far still count"
  play_data=$(mktemp -d -p "$out"); cp -r "$late"/. "$play_data"/
  SEESAW_FRAME_LOG="$out/play-$r.tsv" "$game" --data-dir "$play_data" --now "$now" --autoplay --script "$out/last.txt" >/dev/null 2>&1 || true
  floors+="${floors:+,}$out/floor-$r.tsv"; games+="${games:+,}$out/tour-$r.tsv,$out/play-$r.tsv"
  if [ -n "$also" ]; then
    tour_data=$(mktemp -d -p "$out"); cp -r "$visited"/. "$tour_data"/
    env "$also" SEESAW_FRAME_LOG="$out/also-tour-$r.tsv" "$game" --data-dir "$tour_data" --now "$now" --script "$out/tour.txt" >/dev/null 2>&1 || echo "  the tour's script failed ($also, round $r): its frames so far still count"
    play_data=$(mktemp -d -p "$out"); cp -r "$late"/. "$play_data"/
    env "$also" SEESAW_FRAME_LOG="$out/also-play-$r.tsv" "$game" --data-dir "$play_data" --now "$now" --autoplay --script "$out/last.txt" >/dev/null 2>&1 || true
    also_games+="${also_games:+,}$out/also-tour-$r.tsv,$out/also-play-$r.tsv"
  fi
done
if [ -n "${FRAMES_KEEP:-}" ]; then mkdir -p "$FRAMES_KEEP" && cp "$out"/*.tsv "$FRAMES_KEEP"/; fi
# The report pairs floor run i with game log i: each floor run serves both of its round's game runs.
pair_floors=""
for ((r = 1; r <= rounds; r++)); do pair_floors+="${pair_floors:+,}$out/floor-$r.tsv,$out/floor-$r.tsv"; done
echo "Load while measuring: $(cut -d' ' -f1-3 /proc/loadavg)"
dotnet run -c Release --project bench/Seesaw.Benchmarks -- frame-report --floor "$pair_floors" --game "$games"
if [ -n "$also" ]; then
  echo; echo "With $also:"
  dotnet run -c Release --project bench/Seesaw.Benchmarks -- frame-report --floor "$pair_floors" --game "$also_games"
fi
