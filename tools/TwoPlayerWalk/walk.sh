#!/usr/bin/env bash
# Two (or more) installations of the game against one game server of our own, each in a virtual display of
# its own, driven by xdotool as players would. A developer tool, not run by CI.
#
# Every command works on one walk folder, WALK_DIR (default /tmp/noctaris-walk): the server's data, each
# player's data folder, display, log and pictures. Build first (Release, so no developer tools draw over the
# picture): dotnet build Noctaris.sln -c Release
#
#   walk.sh server [PORT]          start the game server (SQLite) on PORT or a free loopback port
#   walk.sh game P [ARGS...]       start player P's game (a display of its own) with ARGS, e.g. --scene HubSample
#   walk.sh click P DIALOG BUTTON  wait until DIALOG takes input with BUTTON shown, then click it
#   walk.sh tap P X Y              click the render surface's point (X, Y) (y up, as the dialog log gives)
#   walk.sh drag P X Y DX DY       drag from (X, Y) by (DX, DY), surface units
#   walk.sh type P TEXT            type TEXT; walk.sh key P Return presses a key
#   walk.sh wait P REGEX [SECONDS] wait until P's log has a line matching REGEX after the last click
#   walk.sh shot P NAME            save P's screen as WALK_DIR/shots/NAME.png
#   walk.sh id NAME                the id of the player registered as NAME, as the friends screens show it
#   walk.sh quit P                 end P's game as closing the window does (it saves)
#   walk.sh stop                   end every game, display and the server of this walk
#   walk.sh all                    the whole walk: three players register, befriend each other, B leaves a
#                                  wreck in stage 1, A flies past it; pictures of every step in WALK_DIR/shots
set -euo pipefail
here=$(cd "$(dirname "$0")/../.." && pwd)
W=${WALK_DIR:-/tmp/noctaris-walk}
game_dll="$here/src/Noctaris/bin/Release/net10.0/Noctaris.dll"
server_dll="$here/src/Server/bin/Release/net10.0/Noctaris.Server.dll"
mkdir -p "$W/shots"

die() { echo "walk: $*" >&2; exit 1; }
pdir() { echo "$W/players/$1"; }

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }

cmd_server() {
  [ -f "$server_dll" ] || die "build first: dotnet build Noctaris.sln -c Release"
  mkdir -p "$W/server"
  local port="${1:-}"; [ -n "$port" ] || port=$(free_port)
  (cd "$W/server" && exec dotnet "$server_dll" --urls "http://127.0.0.1:$port" --Noctaris:DataDir="$W/server" --Logging:LogLevel:Noctaris.Server=Debug >"$W/server/server.log" 2>&1) &
  echo $! >"$W/server/pid"
  echo "http://127.0.0.1:$port/" >"$W/server/url"
  for _ in $(seq 100); do
    curl -fs "http://127.0.0.1:$port/health" >/dev/null 2>&1 && { echo "server at $(cat "$W/server/url")"; return 0; }
    sleep 0.2
  done
  die "the server did not answer; see $W/server/server.log"
}

# A virtual display of the player's own, one portrait window's size; its number is kept in the player's folder.
ensure_display() {
  local d; d=$(pdir "$1")
  mkdir -p "$d"
  if [ -f "$d/display" ] && kill -0 "$(cat "$d/xvfb.pid")" 2>/dev/null; then return 0; fi
  local n=100
  while [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ]; do n=$((n + 1)); done
  Xvfb ":$n" -screen 0 540x960x24 -nolisten tcp >"$d/xvfb.log" 2>&1 &
  echo $! >"$d/xvfb.pid"
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
  [ -e "/tmp/.X11-unix/X$n" ] || die "Xvfb did not start for $1"
  echo ":$n" >"$d/display"
}

disp() { cat "$(pdir "$1")/display"; }

cmd_game() {
  local p="$1"; shift
  local d; d=$(pdir "$p")
  [ -f "$game_dll" ] || die "build first: dotnet build Noctaris.sln -c Release"
  [ -f "$W/server/url" ] || die "start the server first: walk.sh server"
  ensure_display "$p"
  mkdir -p "$d/data"
  touch "$d/game.log"
  rm -f "$d/window"
  (cd "$here" && DISPLAY=$(disp "$p") NOCTARIS_DATA_DIR="$d/data" NOCTARIS_SERVER=$(cat "$W/server/url") \
    NOCTARIS_FOCUS_PAUSE=0 exec dotnet "$game_dll" "$@" >>"$d/game.log" 2>&1) &
  echo $! >"$d/game.pid"
  # The log is appended to: what came before this run is not looked at.
  wc -l <"$d/game.log" >"$d/mark"
  cp "$d/mark" "$d/start"
  echo "$p: game started on $(disp "$p")"
}

game_alive() { kill -0 "$(cat "$(pdir "$1")/game.pid")" 2>/dev/null; }

# Lines of P's log after the last click.
since() { local d; d=$(pdir "$1"); tail -n +$(($(cat "$d/mark") + 1)) "$d/game.log"; }

cmd_wait() {
  local p="$1" re="$2" limit="${3:-120}"
  local until=$((SECONDS + limit))
  while [ $SECONDS -lt $until ]; do
    since "$p" | grep -Eq -- "$re" && return 0
    game_alive "$p" || die "$p: the game ended while waiting for /$re/"
    sleep 0.25
  done
  die "$p: no /$re/ in $limit s"
}

window() {
  local d; d=$(pdir "$1")
  if [ ! -s "$d/window" ]; then
    DISPLAY=$(disp "$1") xdotool search --sync --onlyvisible --pid "$(cat "$d/game.pid")" 2>/dev/null | head -n1 >"$d/window" || true
    [ -s "$d/window" ] || DISPLAY=$(disp "$1") xdotool search --sync --onlyvisible --name . | head -n1 >"$d/window"
  fi
  cat "$d/window"
}

# Window pixels of a surface point (y up), through the letterbox around the surface.
to_window() {
  local p="$1" x="$2" y="$3" sw="$4" sh="$5"
  eval "$(DISPLAY=$(disp "$p") xdotool getwindowgeometry --shell "$(window "$p")")"
  awk -v W="$WIDTH" -v H="$HEIGHT" -v x="$x" -v y="$y" -v w="$sw" -v h="$sh" 'BEGIN {
    s = W / w; if (H / h < s) s = H / h; ox = int((W - w * s) / 2); oy = int((H - h * s) / 2);
    printf "%d %d", ox + x * s, oy + (h - y) * s }'
}

surface_size() {
  local d; d=$(pdir "$1")
  grep -Eo ' of [0-9]+x[0-9]+' "$d/game.log" | tail -n1 | sed -E 's/ of ([0-9]+)x([0-9]+)/\1 \2/'
}

mark_now() { local d; d=$(pdir "$1"); wc -l <"$d/game.log" >"$d/mark"; }

press_at() {
  local p="$1" wx="$2" wy="$3"
  DISPLAY=$(disp "$p") xdotool mousemove --window "$(window "$p")" "$wx" "$wy"
  sleep 0.3
  mark_now "$p"
  DISPLAY=$(disp "$p") xdotool mousedown 1
  sleep 0.12
  DISPLAY=$(disp "$p") xdotool mouseup 1
}

# The dialog that takes input now: the latest "Dialogs:" line of this run of the game (a line of the run before
# would send a click to a screen that is not there yet).
focus_line() { local d; d=$(pdir "$1"); tail -n +$(($(cat "$d/start" 2>/dev/null || echo 0) + 1)) "$d/game.log" | grep "Dialogs: " | tail -n1 || true; }

cmd_click() {
  local p="$1" dialog="$2" button="$3" limit="${4:-120}"
  local until=$((SECONDS + limit)) line=""
  while [ $SECONDS -lt $until ]; do
    line=$(focus_line "$p")
    if echo "$line" | grep -q "Dialogs: $dialog takes input.*; $button at"; then break; fi
    line=""
    game_alive "$p" || die "$p: the game ended while waiting for $dialog"
    sleep 0.25
  done
  [ -n "$line" ] || die "$p: no $dialog with $button in $limit s"
  sleep 0.6
  line=$(focus_line "$p")
  local sw sh bx by
  read -r sw sh <<<"$(echo "$line" | sed -E 's/.* of ([0-9]+)x([0-9]+).*/\1 \2/')"
  read -r bx by <<<"$(echo "$line" | sed -E "s/.*; $button at \(([0-9-]+), ([0-9-]+)\).*/\1 \2/")"
  local wx wy
  read -r wx wy <<<"$(to_window "$p" "$bx" "$by" "$sw" "$sh")"
  press_at "$p" "$wx" "$wy"
  echo "$p: $dialog $button"
}

cmd_tap() {
  local p="$1" x="$2" y="$3" sw sh wx wy
  read -r sw sh <<<"$(surface_size "$p")"
  read -r wx wy <<<"$(to_window "$p" "$x" "$y" "${sw:-540}" "${sh:-960}")"
  press_at "$p" "$wx" "$wy"
}

cmd_drag() {
  local p="$1" x="$2" y="$3" dx="$4" dy="$5" sw sh wx wy wx2 wy2
  read -r sw sh <<<"$(surface_size "$p")"
  read -r wx wy <<<"$(to_window "$p" "$x" "$y" "${sw:-540}" "${sh:-960}")"
  read -r wx2 wy2 <<<"$(to_window "$p" "$((x + dx))" "$((y + dy))" "${sw:-540}" "${sh:-960}")"
  local D; D=$(disp "$p")
  DISPLAY=$D xdotool mousemove --window "$(window "$p")" "$wx" "$wy"
  sleep 0.2
  mark_now "$p"
  DISPLAY=$D xdotool mousedown 1
  for i in $(seq 1 12); do
    DISPLAY=$D xdotool mousemove --window "$(window "$p")" $((wx + (wx2 - wx) * i / 12)) $((wy + (wy2 - wy) * i / 12))
    sleep 0.05
  done
  sleep 0.1
  DISPLAY=$D xdotool mouseup 1
}

cmd_type() { DISPLAY=$(disp "$1") xdotool type --delay 80 "$2"; }
cmd_key() { DISPLAY=$(disp "$1") xdotool key "$2"; }

cmd_shot() {
  DISPLAY=$(disp "$1") import -window root "$W/shots/$2.png"
  echo "$W/shots/$2.png"
}

# The id of the player registered under NAME, read from the server's database, with its check digit in front
# (as the friends screens show it and the add-friend dialog takes it).
cmd_id() {
  local name="$1" db; db=$(ls "$W"/server/*.db 2>/dev/null | head -n1)
  [ -n "$db" ] || die "no server database in $W/server"
  local id
  id=$(sqlite3 "$db" "SELECT field FROM hashes WHERE tbl = 'kvcenter:kvid2userdata' AND json_extract(value, '\$.al') = '${name//\'/\'\'}' LIMIT 1;")
  [ -n "$id" ] || die "no player named $name on the server"
  awk -v id="$id" 'BEGIN { s = 0; for (i = 1; i <= length(id); i++) s += substr(id, i, 1);
    z = ""; if (length(id) <= 6) for (i = 0; i < 7 - length(id); i++) z = z "0"; print (s % 10) z id }'
}

cmd_quit() {
  local d; d=$(pdir "$1")
  if game_alive "$1"; then
    kill -TERM "$(cat "$d/game.pid")"
    for _ in $(seq 100); do game_alive "$1" || break; sleep 0.1; done
  fi
  rm -f "$d/window"
}

cmd_stop() {
  for d in "$W"/players/*/; do
    [ -d "$d" ] || continue
    local p; p=$(basename "$d")
    [ -f "$d/game.pid" ] && cmd_quit "$p"
    [ -f "$d/xvfb.pid" ] && kill "$(cat "$d/xvfb.pid")" 2>/dev/null || true
    rm -f "$d/display"
  done
  [ -f "$W/server/pid" ] && kill "$(cat "$W/server/pid")" 2>/dev/null || true
  echo "stopped"
}

case "${1:-}" in
  server) shift; cmd_server "$@" ;;
  game) shift; cmd_game "$@" ;;
  click) shift; cmd_click "$@" ;;
  tap) shift; cmd_tap "$@" ;;
  drag) shift; cmd_drag "$@" ;;
  type) shift; cmd_type "$@" ;;
  key) shift; cmd_key "$@" ;;
  wait) shift; cmd_wait "$@" ;;
  shot) shift; cmd_shot "$@" ;;
  id) shift; cmd_id "$@" ;;
  quit) shift; cmd_quit "$@" ;;
  stop) shift; cmd_stop "$@" ;;
  all) shift; source "$(dirname "$0")/all.sh" ;;
  *) sed -n 2,22p "$0"; exit 2 ;;
esac
