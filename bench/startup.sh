#!/usr/bin/env bash
# Startup benchmark: publishes the game and a bare raylib-cs window (bench/Seesaw.BareWindow) as
# Native AOT, then runs them in turn, RUNS times each (default 9), in a window under the display
# (xvfb-run when there is none). Each run starts the program and ends it after its first drawn
# frame: the game on its title with a fresh data folder (--frames 1). The bare window runs twice
# in each turn: as it is (one cleared frame, the yardstick) and with --draw-shape (its frame also
# draws one 1×1 rectangle, which is what any drawing at all costs a window). Prints the medians of the
# program's own "First frame drawn N ms after start", of the whole run's wall time and of the peak
# memory (/usr/bin/time -v), and the game's ratios to the bare window. With REV (a commit, branch or
# tag), the game as it was there is published too (from `git archive`) and run in the same turns, so
# a change can be measured against its base on the same machine at the same time.
# Usage: bash bench/startup.sh [RUNS] [REV]    (needs the .NET SDK, gcc or clang, /usr/bin/time, xvfb-run without a display)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-9}
rev=${2:-}

if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$@"
fi

rid=linux-x64; [ "$(uname -m)" = aarch64 ] && rid=linux-arm64
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
echo "Publishing the game and the bare window ($rid)..."
dotnet publish src/Seesaw -c Release -r "$rid" -o "$out/game" >"$out/publish.log" 2>&1 || { cat "$out/publish.log"; exit 1; }
dotnet publish bench/Seesaw.BareWindow -c Release -r "$rid" -o "$out/bare" >>"$out/publish.log" 2>&1 || { cat "$out/publish.log"; exit 1; }
if [ -n "$rev" ]; then
  echo "Publishing the game at $rev..."
  mkdir "$out/rev-src"
  git archive "$rev" | tar -x -C "$out/rev-src"
  dotnet publish "$out/rev-src/src/Seesaw" -c Release -r "$rid" -o "$out/rev" >>"$out/publish.log" 2>&1 || { cat "$out/publish.log"; exit 1; }
fi

# One run: prints "first-frame-ms wall-ms peak-KiB".
measure() {
  local data; data=$(mktemp -d -p "$out")
  local start end
  start=$(date +%s%N)
  /usr/bin/time -v -o "$data/time.txt" "$@" >"$data/out.txt" 2>&1 || true
  end=$(date +%s%N)
  local first peak
  first=$(grep -o 'First frame drawn [0-9]* ms' "$data/out.txt" | grep -o '[0-9]*' | head -1)
  peak=$(grep 'Maximum resident set size' "$data/time.txt" | grep -o '[0-9]*$')
  echo "${first:-NaN} $(( (end - start) / 1000000 )) ${peak:-NaN}"
}

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

programs="bare shape game"; [ -n "$rev" ] && programs="bare shape game rev"
for what in $programs; do : >"$out/$what.txt"; done
for ((i = 0; i < runs; i++)); do   # in turn, so that all meet the same machine
  measure "$out/bare/Seesaw.BareWindow" >>"$out/bare.txt"
  measure "$out/bare/Seesaw.BareWindow" --draw-shape >>"$out/shape.txt"
  games="game"; [ -n "$rev" ] && { games="game rev"; (( i % 2 )) && games="rev game"; }   # the two builds take turns going first
  for what in $games; do
    game_data=$(mktemp -d -p "$out")
    measure "$out/$what/Seesaw" --data-dir "$game_data" --frames 1 >>"$out/$what.txt"
  done
done

for what in $programs; do
  read -r "${what}_first" < <(cut -d' ' -f1 "$out/$what.txt" | median)
  read -r "${what}_wall" < <(cut -d' ' -f2 "$out/$what.txt" | median)
  read -r "${what}_peak" < <(cut -d' ' -f3 "$out/$what.txt" | median)
done
awk -v bf="$bare_first" -v bw="$bare_wall" -v bp="$bare_peak" -v sf="$shape_first" -v sw="$shape_wall" -v sp="$shape_peak" -v gf="$game_first" -v gw="$game_wall" -v gp="$game_peak" \
    -v rf="${rev_first:-}" -v rw="${rev_wall:-}" -v rp="${rev_peak:-}" -v rev="$rev" -v runs="$runs" 'BEGIN {
  w = length(rev) + 8; if (w < 26) w = 26
  printf "%-" w "s %16s %10s %10s\n", "", "first frame ms", "wall ms", "peak MiB"
  printf "%-" w "s %16d %10d %10.1f\n", "bare window", bf, bw, bp / 1024
  printf "%-" w "s %16d %10d %10.1f\n", "bare window, one shape", sf, sw, sp / 1024
  printf "%-" w "s %16d %10d %10.1f\n", "game", gf, gw, gp / 1024
  if (rev != "") printf "%-" w "s %16d %10d %10.1f\n", "game at " rev, rf, rw, rp / 1024
  printf "%-" w "s %16.2f %10.2f %10.2f\n", "one shape / bare", sf / bf, sw / bw, sp / bp
  printf "%-" w "s %16.2f %10.2f %10.2f\n", "game / bare", gf / bf, gw / bw, gp / bp
  printf "%-" w "s %16.2f %10.2f %10.2f\n", "game / one shape", gf / sf, gw / sw, gp / sp
  if (rev != "") printf "%-" w "s %16.2f %10.2f %10.2f\n", "at " rev " / bare", rf / bf, rw / bw, rp / bp
  printf "(%d runs each, medians)\n", runs
}'
