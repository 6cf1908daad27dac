#!/usr/bin/env bash
# Start-up time: from process start to the first drawn menu frame of the game, against a bare raylib window
# (the same .NET and window library, one cleared frame) in the same run, interleaved so both see the same machine.
# Release builds. Usage: bench/startup.sh [runs]   (under xvfb-run -a on a machine without a screen)
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-10}"
dotnet build -c Release src/App/App.csproj -v q -nologo >/dev/null
dotnet build -c Release bench/Startup/Startup.csproj -v q -nologo >/dev/null
app=src/App/bin/Release/net10.0/TwistMatch.dll
bare=bench/Startup/bin/Release/net10.0/BareWindow.dll
game_ms=()
bare_ms=()
for ((i = 0; i < runs; i++)); do
  data="$(mktemp -d)"
  # A player who answered the consent question already: the plain road to the menu.
  printf '{"Version":1,"Answer":"Agreed"}' > "$data/ads_consent.json"
  g=$(dotnet "$app" --frames 40 --window 1280x720 --data-dir "$data" --verbose 2>/dev/null | sed -n 's/^Menu first drawn \([0-9]*\) ms.*/\1/p')
  rm -rf "$data"
  b=$(dotnet "$bare" 2>/dev/null | sed -n 's/^first frame \([0-9]*\) ms/\1/p')
  game_ms+=("$g")
  bare_ms+=("$b")
  echo "run $((i + 1)): game ${g} ms, bare window ${b} ms"
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }
g=$(median "${game_ms[@]}")
b=$(median "${bare_ms[@]}")
echo "median: game ${g} ms to the first menu frame, bare window ${b} ms, ratio $(awk -v g="$g" -v b="$b" 'BEGIN {printf "%.2f", g / b}')"
