#!/usr/bin/env bash
# Writes src/Seesaw/startup-methods.txt, the methods the release build runs in a run that draws its
# first frame (the title) and quits, which the build lays out first in the executable's code
# (IlcOrderFile). The kernel maps a touched executable in whole runs of pages, so code run at start
# that lies scattered over the executable brings most of it into memory; gathered, it brings a
# fraction. A method missing from the list (new since it was written) only lies where it would
# have anyway, and a name the build no longer has is passed over: run this again after changes to
# what the game does before its first frame, and take `bash bench/startup.sh` before and after.
# It publishes the game with its symbols, runs it for one frame under valgrind's callgrind (under
# xvfb-run when there is no display) and keeps the managed methods that ran, in the order the
# compiler placed them. Closing is in the list too: it comes after the first frame, before the
# memory of the window is given back, and code first run there would raise the run's peak.
# Usage: bash bench/startup-methods.sh    (needs the .NET SDK, valgrind, binutils, xvfb-run without a display)
set -euo pipefail
cd "$(dirname "$0")/.."

if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$@"
fi

rid=linux-x64; [ "$(uname -m)" = aarch64 ] && rid=linux-arm64
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
echo "Publishing the game with its symbols ($rid)..."
dotnet publish src/Seesaw -c Release -r "$rid" -p:StripSymbols=false -p:IlcOrderFile= -o "$out/game" >"$out/publish.log" 2>&1 || { cat "$out/publish.log"; exit 1; }
exe="$out/game/Seesaw"
objcopy --strip-debug "$exe" # valgrind reads the symbol table, not the compiler's debug information

echo "Running it for one frame under callgrind..."
mkdir "$out/data"
calls="$out/calls"
valgrind --tool=callgrind --callgrind-out-file="$calls" "$exe" --data-dir "$out/data" --frames 1 >"$out/run.log" 2>&1 || { cat "$out/run.log"; exit 1; }
grep -q 'First frame drawn' "$out/run.log" || { echo "the game drew no frame under callgrind"; cat "$out/run.log"; exit 1; }

# The managed code's section, and every name at an address that ran (runtime exports have a second
# name). Addresses are compared and sorted as nm and readelf print them: 16 hex digits.
read -r start size < <(readelf -SW "$exe" | sed 's/^ *\[ *[0-9]*\]//' | awk '$1 == "__managedcode" { print $3, $5 }')
end=$(printf '%016x' $((0x$start + 0x$size)))
nm --defined-only "$exe" | awk -v start="$start" -v end="$end" '
  FNR == NR { if (match($0, /^c?fn=\([0-9]+\) /)) ran[substr($0, RLENGTH + 1)] = 1; next }
  ($2 == "t" || $2 == "T") && $1 >= start && $1 < end { name[NR] = $3; at[NR] = $1; if ($3 in ran) hot[$1] = 1 }
  END { for (i in name) if (at[i] in hot) print at[i] "\t" name[i] }' "$calls" - | LC_ALL=C sort -k1,1 -k2,2 | cut -f2 >src/Seesaw/startup-methods.txt
echo "$(wc -l <src/Seesaw/startup-methods.txt) methods written to src/Seesaw/startup-methods.txt"
