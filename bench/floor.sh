#!/usr/bin/env bash
# The game's frame cost against the floor: bench/Floor draws the same outer faces with raylib's default shader,
# the same camera and window size. Game and floor run in turns (game, floor, game, floor ... for R rounds) so
# both see the same machine, and the table gives game ÷ floor for the median and 99th percentile of steady
# frames and for the process CPU per frame (all threads). Release builds; under xvfb-run when there is no display.
#
# Usage: bench/floor.sh [--game DLL] [--rounds R] [--frames N] [--window WxH] [--only a,b] [--legacy] [--keep DIR]
#   --game DLL    the game to measure (default: this tree's Release build, built first); an older build
#                 without --uncapped is measured the way its --stats allows (see "legacy" below)
#   --rounds R    turns of game and floor per scenario (default 3); the table shows the median ratio and its range
#   --frames N    frames per run (default 1500)
#   --window WxH  window size (default 1280x720)
#   --only LIST   scenarios, separated by commas: cube3, cube10, cube20, sphere10, cascade20 (default all)
#   --legacy      measure like an old build even if the game has --uncapped
#   --keep DIR    keep every run's output and the last frames' screenshots in DIR
# The last column is the managed memory the game's main thread allocated per counted frame, when its --stats says.
# Legacy (a build whose --stats leaves out only 10 frames, paces to 120 and reports no CPU): the floor is paced
# to 120 and leaves out 10 frames too, and the CPU per frame is the difference of the process CPU between a run
# of N frames and a run of 150, over N − 150.
set -euo pipefail
cd "$(dirname "$0")/.."
root="$(pwd)"

if [[ -z "${DISPLAY:-}" && "${FLOOR_UNDER_XVFB:-}" != 1 ]]; then
  FLOOR_UNDER_XVFB=1 exec xvfb-run -a -s "-screen 0 1920x1080x24" "$0" "$@"
fi

game=""
rounds=3
frames=1500
window=1280x720
only="cube3,cube10,cube20,sphere10,cascade20"
legacy=0
keep=""
while [[ $# -gt 0 ]]; do
  case "$1" in
    --game) game="$2"; shift 2 ;;
    --rounds) rounds="$2"; shift 2 ;;
    --frames) frames="$2"; shift 2 ;;
    --window) window="$2"; shift 2 ;;
    --only) only="$2"; shift 2 ;;
    --legacy) legacy=1; shift ;;
    --keep) keep="$2"; shift 2 ;;
    -h|--help) sed -n '2,20p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done
warm=150
if (( frames <= warm + 100 )); then
  echo "--frames must be above $((warm + 100))" >&2
  exit 2
fi

dotnet build -c Release bench/Floor/Floor.csproj -v q -nologo >/dev/null
floor="$root/bench/Floor/bin/Release/net10.0/Floor.dll"
# This tree's build is the default game, and where a GameScene camera comes from when an old build prints none.
dotnet build -c Release src/App/App.csproj -v q -nologo >/dev/null
own="$root/src/App/bin/Release/net10.0/TwistMatch.dll"
game="${game:-$own}"
[[ -f "$game" ]] || { echo "no game at $game" >&2; exit 2; }
if (( legacy == 0 )) && ! dotnet "$game" --help 2>/dev/null | grep -q -- '--uncapped'; then
  legacy=1
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
out="${keep:-$work}"
mkdir -p "$out"
data="$work/data"
mkdir -p "$data"

# scenario -> game options and floor options
game_args() {
  case "$1" in
    cube3) echo "--scene ShapeLab --shape cube --shape-size 3 --hollow --no-legend" ;;
    cube10) echo "--scene ShapeLab --shape cube --shape-size 10 --hollow --no-legend" ;;
    cube20) echo "--scene ShapeLab --shape cube --shape-size 20 --hollow --no-legend" ;;
    sphere10) echo "--scene ShapeLab --shape sphere --shape-size 10 --hollow --no-legend" ;;
    # The bonus at every rest: one cascade after another, with particles, the same frames in every build.
    cascade20) echo "--scene GameScene --shape cube --shape-size 20 --hollow --bonus ClearAll --fixed-step --seed 1" ;;
    *) echo "unknown scenario $1" >&2; exit 2 ;;
  esac
}
floor_args() {
  case "$1" in
    cube3) echo "--shape cube --size 3 --hollow" ;;
    cube10) echo "--shape cube --size 10 --hollow" ;;
    cube20|cascade20) echo "--shape cube --size 20 --hollow" ;;
    sphere10) echo "--shape sphere --size 10 --hollow" ;;
  esac
}

# The numbers after "main camera:", as the floor's --camera wants them.
camera_of() { sed -n 's/^main camera: position \([^ ]*\) forward \([^ ]*\) up \([^ ]*\) field of view \([^ ]*\)$/\1,\2,\3,\4/p' "$1" | tail -1; }
# The number after a phrase in a run's output, or nothing (a figure an older build does not print is no error).
field() { { grep -oE "$2 [0-9.]+" "$1" || true; } | head -1 | awk '{print $NF}'; }
median_of() { printf '%s\n' "$@" | sort -g | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN {if (b > 0) printf "%.2f", a / b; else print "n/a"}'; }
# Process CPU of one child run in ms (user + system, every thread), from the shell's totals of its waited-for
# children: `times` runs in the same shell as the child (a command substitution would be a shell of its own).
ms_of() { tail -1 "$1" | awk '{t = 0; for (i = 1; i <= 2; i++) {split($i, p, "m"); sub("s", "", p[2]); t += p[1] * 60 + p[2]}; printf "%.0f", t * 1000}'; }
run_cpu_ms() {
  times >"$work/times0"
  "$@" >"$run_out" 2>>"$out/stderr.log" || true
  times >"$work/times1"
  echo $(($(ms_of "$work/times1") - $(ms_of "$work/times0")))
}

declare -A camera
for s in ${only//,/ }; do
  camera[$s]=""
done

load_start="$(uptime | sed 's/.*load average: //')"
echo "game: $game ($( ((legacy)) && echo "legacy: paced to 120, 10 frames left out, CPU by difference" || echo "uncapped, --stats warm-up"))"
echo "floor: $floor; window $window; $frames frames per run; $rounds rounds; load average at start $load_start"
results=()
for s in ${only//,/ }; do
  gm=(); gp=(); gc=(); fm=(); fp=(); fc=(); rm_=(); rp=(); rc=(); gb=()
  for ((r = 1; r <= rounds; r++)); do
    run_out="$out/$s-game-$r.txt"
    common=(--window "$window" --stats --data-dir "$data")
    if (( legacy )); then
      short_out="$out/$s-game-$r-short.txt"
      run_out="$short_out"
      cs=$(run_cpu_ms timeout 900 dotnet "$game" $(game_args "$s") "${common[@]}" --frames "$warm")
      run_out="$out/$s-game-$r.txt"
      cl=$(run_cpu_ms timeout 900 dotnet "$game" $(game_args "$s") "${common[@]}" --frames "$frames" --screenshot "$out/$s-game.png")
      g_cpu=$(awk -v a="$cl" -v b="$cs" -v n=$((frames - warm)) 'BEGIN {printf "%.2f", (a - b) / n}')
    else
      timeout 900 dotnet "$game" $(game_args "$s") "${common[@]}" --uncapped --frames "$frames" --screenshot "$out/$s-game.png" \
        >"$run_out" 2>>"$out/stderr.log" || true
      g_cpu=$(field "$run_out" "process CPU per frame")
    fi
    g_med=$(field "$run_out" "frame time median")
    g_p99=$(field "$run_out" "99th percentile")
    if [[ -z "$g_med" ]]; then
      echo "$s round $r: the game printed no frame stats (see $out/stderr.log)" >&2
      continue
    fi
    if [[ -z "${camera[$s]}" && "$s" == cascade* ]]; then
      camera[$s]=$(camera_of "$run_out")
      if [[ -z "${camera[$s]}" ]]; then
        timeout 300 dotnet "$own" $(game_args "$s") --window "$window" --stats --uncapped --frames 30 --data-dir "$data" \
          >"$out/$s-camera.txt" 2>>"$out/stderr.log" || true
        camera[$s]=$(camera_of "$out/$s-camera.txt")
      fi
    fi
    fargs=($(floor_args "$s") --window "$window" --frames "$frames" --screenshot "$out/$s-floor.png")
    [[ -n "${camera[$s]}" ]] && fargs+=(--camera "${camera[$s]}")
    (( legacy )) && fargs+=(--fps 120 --warm-up-frames 10 --warm-up-ms 0)
    f_out="$out/$s-floor-$r.txt"
    timeout 900 dotnet "$floor" "${fargs[@]}" >"$f_out" 2>>"$out/stderr.log" || true
    f_med=$(field "$f_out" "frame time median")
    f_p99=$(field "$f_out" "99th percentile")
    f_cpu=$(field "$f_out" "process CPU per frame")
    if [[ -z "$f_med" ]]; then
      echo "$s round $r: the floor printed no figures (see $out/stderr.log)" >&2
      continue
    fi
    g_bytes=$(field "$run_out" "allocated on the main thread per counted frame")
    gb+=("${g_bytes:-n/a}")
    gm+=("$g_med"); gp+=("$g_p99"); gc+=("$g_cpu"); fm+=("$f_med"); fp+=("$f_p99"); fc+=("$f_cpu")
    rm_+=("$(ratio "$g_med" "$f_med")"); rp+=("$(ratio "$g_p99" "$f_p99")"); rc+=("$(ratio "$g_cpu" "$f_cpu")")
    echo "$s round $r: game median $g_med p99 $g_p99 cpu $g_cpu ms; floor median $f_med p99 $f_p99 cpu $f_cpu ms; ratios ${rm_[-1]} ${rp[-1]} ${rc[-1]}; game ${gb[-1]} B per frame"
  done
  (( ${#rm_[@]} > 0 )) || continue
  span() { printf '%s\n' "$@" | sort -g | sed -n '1p;$p' | paste -sd- | sed 's/-/–/'; }
  bytes=$(printf '%s\n' "${gb[@]}" | sort -g | tail -1)
  results+=("$(printf '| %-9s | %5s / %5s ms | %4s (%s) | %6s / %6s ms | %4s (%s) | %6s / %6s ms | %4s (%s) | %s |' \
    "$s" "$(median_of "${gm[@]}")" "$(median_of "${fm[@]}")" "$(median_of "${rm_[@]}")" "$(span "${rm_[@]}")" \
    "$(median_of "${gp[@]}")" "$(median_of "${fp[@]}")" "$(median_of "${rp[@]}")" "$(span "${rp[@]}")" \
    "$(median_of "${gc[@]}")" "$(median_of "${fc[@]}")" "$(median_of "${rc[@]}")" "$(span "${rc[@]}")" "$bytes")")
done
load_end="$(uptime | sed 's/.*load average: //')"
echo
echo "game ÷ floor, $window, $frames frames per run, median of $rounds rounds (range); load average $load_start at start, $load_end at end"
echo "| scenario  | median game / floor | ratio | p99 game / floor | ratio | CPU per frame game / floor | ratio | game B/frame (worst round) |"
echo "|-----------|---------------------|-------|------------------|-------|----------------------------|-------|----------------------------|"
printf '%s\n' "${results[@]}"
