#!/usr/bin/env bash
# Plays each level's script (scripts/levels/levelN.txt, and arena.txt for the gladiator arena) in
# the real window under Xvfb and reports per level whether it cleared (the script's last wait, on the
# level-clear panel, held and the run exited 0), the frames it ran and its wall time. Each run gets a
# fresh data folder and download cache, so a downloaded level (9) fetches its bundle from the content
# host the game starts in its own process. Screenshots and logs go to OUT.
#
#   scripts/run-level-scripts.sh [--no-build] [--out DIR] [LEVEL...]   (LEVEL is a number or arena;
#                                                                       default 1 2 3 4 5 6 7 8 9 10 arena)
set -u
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/artifacts/level-runs"
build=1
levels=()
while [ $# -gt 0 ]; do
  case "$1" in
    --no-build) build=0 ;;
    --out) shift; out="${1:?--out needs a directory}" ;;
    [1-9]|[1-9][0-9]|arena) levels+=("$1") ;;
    *) echo "usage: $0 [--no-build] [--out DIR] [LEVEL|arena...]" >&2; exit 2 ;;
  esac
  shift
done
[ ${#levels[@]} -gt 0 ] || levels=(1 2 3 4 5 6 7 8 9 10 arena)
command -v xvfb-run >/dev/null || { echo "error: xvfb-run is not on PATH (install xvfb)" >&2; exit 2; }
if [ $build = 1 ]; then
  dotnet build "$root/src/Kalvost.Desktop" -c Release -warnaserror -v q -nologo >/dev/null || { echo "error: the build failed" >&2; exit 2; }
fi
dll="$root/src/Kalvost.Desktop/bin/Release/net10.0/Kalvost.Desktop.dll"
[ -f "$dll" ] || { echo "error: $dll is missing (build first)" >&2; exit 2; }
mkdir -p "$out"
out="$(cd "$out" && pwd)"

failed=0
printf '%-6s %-8s %8s %8s  %s\n' level result frames wall-s log
for n in "${levels[@]}"; do
  # the arena's script starts in the main menu and picks its record from the Arena list
  if [ "$n" = arena ]; then name=arena; scene=MainMenu; else name="level$n"; scene="Level$n"; fi
  script="$root/scripts/levels/$name.txt"
  [ -f "$script" ] || { echo "error: no script $script" >&2; failed=1; continue; }
  dir="$out/$name"
  rm -rf "$dir"; mkdir -p "$dir"
  start=$(date +%s.%N)
  # a fresh data folder and cache: no saved preset, unlock or cached bundle changes what the level does
  (cd "$dir" && env -u KALVOST_CONTENT KALVOST_CACHE_DIR="$dir/cache" xvfb-run -a -s "-screen 0 1280x720x24" \
      dotnet "$dll" --scene "$scene" --script "$script" --data-dir "$dir/data" \
      --width 640 --height 360 --fps-report >"$dir/stdout.txt" 2>"$dir/stderr.txt")
  code=$?
  wall=$(echo "$(date +%s.%N) - $start" | bc)
  # the frame report names the frames drawn
  frames=$(grep -oE 'frames=[0-9]+' "$dir/stdout.txt" | head -1 | cut -d= -f2 || true)
  if [ $code = 0 ] && [ -f "$dir/$name-clear.png" ]; then result=cleared; else result="FAILED($code)"; failed=1; fi
  printf '%-6s %-8s %8s %8.1f  %s\n' "$n" "$result" "${frames:-?}" "$wall" "$dir/stderr.txt"
  [ $code = 0 ] || sed 's/^/    /' "$dir/stderr.txt" | tail -5
done
exit $failed
