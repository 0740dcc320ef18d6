#!/usr/bin/env bash
# Two real game processes in one online match: starts a room server on a free port, then the master
# and the guest (scripts/online/master.txt, guest.txt) in their own windows under Xvfb, each with its
# own data folder and nickname. Screenshots and logs go to OUT (default artifacts/online-pair).
# --pair NAME plays scripts/online/NAME-master.txt and NAME-guest.txt instead ("match": a whole match
# to a kill, the clock and back to the teams; "clock": the clock ending a match without a kill).
#
#   scripts/run-online-pair.sh [--no-build] [--out DIR] [--pair NAME]
set -u
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/artifacts/online-pair"
build=1
pair=""
while [ $# -gt 0 ]; do
  case "$1" in
    --no-build) build=0 ;;
    --out) shift; out="${1:?--out needs a directory}" ;;
    --pair) shift; pair="${1:?--pair needs a name}-" ;;
    *) echo "usage: $0 [--no-build] [--out DIR] [--pair NAME]" >&2; exit 2 ;;
  esac
  shift
done
for role in master guest; do
  [ -f "$root/scripts/online/$pair$role.txt" ] || { echo "error: no script scripts/online/$pair$role.txt" >&2; exit 2; }
done
command -v xvfb-run >/dev/null || { echo "error: xvfb-run is not on PATH (install xvfb)" >&2; exit 2; }
if [ $build = 1 ]; then
  dotnet build "$root/src/Kalvost.Desktop" -c Release -warnaserror -v q -nologo >/dev/null || { echo "error: the desktop build failed" >&2; exit 2; }
  dotnet build "$root/src/Kalvost.Server" -c Release -warnaserror -v q -nologo >/dev/null || { echo "error: the server build failed" >&2; exit 2; }
fi
game="$root/src/Kalvost.Desktop/bin/Release/net10.0/Kalvost.Desktop.dll"
server="$root/src/Kalvost.Server/bin/Release/net10.0/Kalvost.Server.dll"
rm -rf "$out"; mkdir -p "$out"; out="$(cd "$out" && pwd)"
port=$(python3 -c 'import socket; s=socket.socket(socket.AF_INET, socket.SOCK_DGRAM); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
dotnet "$server" --port "$port" >"$out/server.txt" 2>&1 &
server_pid=$!
trap 'kill "$server_pid" 2>/dev/null' EXIT
sleep 1

run() { # role nickname
  local dir="$out/$1"
  mkdir -p "$dir/data"
  printf '{ "version": 1, "int": {}, "float": {}, "string": { "netNickname": "%s" } }\n' "$2" >"$dir/data/prefs.json"
  (cd "$dir" && KALVOST_SERVER="127.0.0.1:$port" xvfb-run -a -s "-screen 0 1280x720x24" \
      dotnet "$game" --scene Lobby --script "$root/scripts/online/$pair$1.txt" --data-dir "$dir/data" \
      --width 1280 --height 720 >"$dir/stdout.txt" 2>"$dir/stderr.txt")
  echo $? >"$dir/exit-code"
}
run master Ardent & a=$!
sleep 2
run guest Brannoc & b=$!
wait $a $b
failed=0
for role in master guest; do
  code=$(cat "$out/$role/exit-code")
  printf '%-7s exit %s  %s\n' "$role" "$code" "$(ls "$out/$role"/*.png 2>/dev/null | xargs -n1 basename 2>/dev/null | tr '\n' ' ')"
  [ "$code" = 0 ] || { failed=1; tail -5 "$out/$role/stderr.txt" | sed 's/^/    /'; }
done
exit $failed
