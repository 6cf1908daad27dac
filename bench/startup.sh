#!/usr/bin/env bash
# Start-up time of whole processes: from the moment the script starts a process to the moment that process
# reports a drawn frame, each game against a bare raylib window (the same .NET and window library, nothing
# else) in the same run, interleaved and in a rotating order so every program sees the same machine. Two
# figures per game: its first frame on screen (the boot screen a new player sees first; "-" for a build that
# does not report it) and its first menu frame; the bare window's one cleared frame stands for both. Prints
# every run, then min, median and max of each and each game's ratio to the bare window.
#
# Usage: bench/startup.sh [--runs N] [--game NAME=PATH/TwistMatch.dll]... [--no-build] [--new-player]
#   Without --game it measures this tree's Release build (built first). Give --game more than once to compare
#   builds side by side, e.g. --game before=/tmp/old/src/App/bin/Release/net10.0/TwistMatch.dll --game after=...
#   A PATH that is not a .dll is run as an executable (a self-contained publish: dist/TwistMatch).
#   --new-player starts each game with an empty data folder (the consent question still open); by default the
#   question is answered already, the plain road to the menu.
#   On a machine without a screen run it under xvfb-run -a (one virtual display for the whole run).
set -euo pipefail
cd "$(dirname "$0")/.."

runs=20
build=1
new_player=0
names=()
paths=()
while (($#)); do
  case "$1" in
    --runs) runs="$2"; shift 2 ;;
    --game) names+=("${2%%=*}"); paths+=("${2#*=}"); shift 2 ;;
    --no-build) build=0; shift ;;
    --new-player) new_player=1; shift ;;
    -h|--help) sed -n '2,15p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "Unknown option '$1' (see --help)." >&2; exit 2 ;;
  esac
done
if ((build)); then
  dotnet build -c Release bench/Startup/Startup.csproj -v q -nologo >/dev/null
  if ((${#names[@]} == 0)); then
    dotnet build -c Release src/App/App.csproj -v q -nologo >/dev/null
  fi
fi
if ((${#names[@]} == 0)); then
  names=(game)
  paths=(src/App/bin/Release/net10.0/TwistMatch.dll)
fi
bare=bench/Startup/bin/Release/net10.0/BareWindow.dll
for p in "${paths[@]}" "$bare"; do
  [[ -f "$p" ]] || { echo "No such program: $p" >&2; exit 2; }
done

# Microseconds of the wall clock, without starting a process.
now_us() { local t=$EPOCHREALTIME; echo $((10#${t/./})); }

# Runs a program and prints the milliseconds from its start to the first output line containing the first
# pattern, then to the first containing the second ("-" for one that never came). The program runs to its own
# end before the next one starts.
measure() {
  local first="$1" second="$2" t0 t1="" t2="" line
  shift 2
  t0=$(now_us)
  while IFS= read -r line; do
    if [[ -z "$t1" && "$line" == *"$first"* ]]; then
      t1=$(now_us)
    fi
    if [[ -z "$t2" && "$line" == *"$second"* ]]; then
      t2=$(now_us)
    fi
  done < <("$@" 2>&1)
  local a="-" b="-"
  [[ -n "$t1" ]] && a=$(((t1 - t0 + 500) / 1000))
  [[ -n "$t2" ]] && b=$(((t2 - t0 + 500) / 1000))
  echo "$a $b"
}

run_bare() { measure "first frame" "first frame" dotnet "$bare"; }

run_game() {
  local data ms
  data="$(mktemp -d)"
  if ((!new_player)); then
    printf '{"Version":1,"Answer":"Agreed"}' > "$data/ads_consent.json"
  fi
  local run=(dotnet "$1")
  # A self-contained publish starts through its own executable.
  [[ "$1" == *.dll ]] || run=("$1")
  ms=$(measure "First frame drawn" "Menu first drawn" "${run[@]}" --frames 40 --window 1280x720 --data-dir "$data" --verbose)
  rm -rf "$data"
  echo "$ms"
}

programs=("bare window" "${names[@]}")
declare -A first menu
echo "load average at the start: $(cut -d' ' -f1-3 /proc/loadavg)"
for ((i = 0; i < runs; i++)); do
  line="run $((i + 1)):"
  # A rotating order: no program always goes first, right after another one's exit.
  for ((k = 0; k < ${#programs[@]}; k++)); do
    j=$(((k + i) % ${#programs[@]}))
    if ((j == 0)); then
      read -r f m <<< "$(run_bare)"
      line+=" ${programs[j]} ${m} ms,"
    else
      read -r f m <<< "$(run_game "${paths[j - 1]}")"
      line+=" ${programs[j]} ${f}/${m} ms,"
    fi
    first[$j]+="$f "
    menu[$j]+="$m "
  done
  echo "${line%,}"
done
echo "load average at the end: $(cut -d' ' -f1-3 /proc/loadavg)"

# min median max count of the numbers given (entries that are not numbers, failed runs, are left out).
stats() { printf '%s\n' "$@" | grep -E '^[0-9]+$' | sort -n | awk '{a[NR]=$1} END {if (NR == 0) {print "- - - 0"; exit} m = (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2; print a[1], m, a[NR], NR}'; }
ratio() { awk -v g="$1" -v b="$2" 'BEGIN {if (b > 0 && g != "-") printf "%.2f", g / b; else print "-"}'; }

read -r bmin bmed bmax bn <<< "$(stats ${menu[0]})"
printf '\n%-26s %6s %8s %6s %5s %10s %10s\n' "program, frame" "min" "median" "max" "runs" "min÷bare" "median÷bare"
printf '%-26s %6s %8s %6s %5s %10s %10s\n' "bare window" "$bmin" "$bmed" "$bmax" "$bn" "1.00" "1.00"
for ((j = 1; j < ${#programs[@]}; j++)); do
  for which in first menu; do
    if [[ $which == first ]]; then values=${first[$j]}; label="${programs[j]}, first frame"; else values=${menu[$j]}; label="${programs[j]}, first menu frame"; fi
    read -r gmin gmed gmax gn <<< "$(stats $values)"
    printf '%-26s %6s %8s %6s %5s %10s %10s\n' "$label" "$gmin" "$gmed" "$gmax" "$gn" "$(ratio "$gmin" "$bmin")" "$(ratio "$gmed" "$bmed")"
  done
done
echo "(milliseconds from starting the process to that frame on screen)"
