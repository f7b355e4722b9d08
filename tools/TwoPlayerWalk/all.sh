# The whole walk, sourced by walk.sh (its commands are the cmd_* functions). Three installations: A and B
# are the two players of the walk, C a third friend (the tournament tile opens with three app friends, the
# player's own entry counted). Each step leaves a picture in $W/shots and a line in $W/walk.log.
#
# The players start as new ones but with the first three stages beaten and 150 stars, enough for both guided
# upgrades whatever the first flight brings (the developer scene WalkSample writes that into each data folder
# before the first real start), so that the tournament tile shows; from
# there everything is the real game: consent, title, intro, stage 1 (flown by the autopilot), the shop's
# guided upgrades, registration, friends, B's death in stage 1, A's flight and the friends to beat with the
# comparison, the tournament tile, C's stage 2 that passes A and B (news for both), B's next start with that
# news, the stars A harvests from B's flight, and the empty hangar's ship (its ships used up by the developer
# scene EmptyHangarSample, as twenty stage starts would).
#
# The server's tournament timetable is the walk's own (written before the server starts): the ordinary
# tournament runs for the whole walk, so the tile shows its locked laurels before A registers and its running
# ones once A has three friends; at the end the server starts again on a timetable where the tournament has
# just ended, and A's tile shows its waiting laurels.
log() { echo "$(date -u +%H:%M:%S) $*" | tee -a "$W/walk.log"; }
shot() { cmd_shot "$1" "$2" >/dev/null; log "picture $2"; }
players=(A B C)

# The stages before the tournament, written by the developer scene, then the game closed.
seed() {
  cmd_game "$1" --scene WalkSample
  cmd_wait "$1" "Dialogs: DialogMobileSelectStage takes input" 120
  cmd_quit "$1"
}

# A first start: consent, then the intro runs by itself into stage 1 and its stage selection.
first_start() {
  cmd_game "$1" "${@:2}"
  cmd_click "$1" DialogRodo BtnContinue 180
}

# Stage 1 from the stage selection over it; all three fly at once, then each goes from the results to the map.
start_first_stage() {
  cmd_click "$1" DialogMobileSelectStage BtnGO 300
  cmd_click "$1" DialogMobileEquipShip BtnClose 120
}
end_first_stage() { cmd_click "$1" DialogMobileStageSummary BtnNextStage 420; }

# The shop's guided first upgrade: the welcome, the single shot, its production, back to the map.
first_upgrade() {
  cmd_click "$1" DialogMobileSelectStage BtnUpgradeShop 60
  cmd_click "$1" DialogMobileWeaponDetails BtnResume 30
  cmd_click "$1" DialogMobileUpgradeShop plus_single_shot 30
  # The production runs its 25 s; the details close by their own button afterwards.
  cmd_click "$1" DialogMobileWeaponDetails BtnResume 60
  cmd_click "$1" DialogMobileUpgradeShop BtnClose 30
}

# Registers player P under NAME through the map's friends button and the registration dialog.
register() {
  local p="$1" name="$2"
  cmd_click "$p" DialogMobileSelectStage BtnGameCenter 60
  cmd_click "$p" DialogMobileRetrieveKVId BtnAlias 60
  sleep 0.7
  # One key a frame or so: keys sent at once are partly lost while the game is busy.
  for _ in $(seq 16); do cmd_key "$p" BackSpace; sleep 0.1; done
  cmd_type "$p" "$name"
  cmd_key "$p" Return
  sleep 0.5
  shot "$p" "${p}_01_register"
  cmd_click "$p" DialogMobileRetrieveKVId BtnRegister 10
  cmd_wait "$p" "Dialogs: DialogMobileGameCenter takes input" 60
  sleep 2
  shot "$p" "${p}_02_friends_alone"
  log "$p registered as $name, id $(cmd_id "$name")"
}

# In P's friends hub: the add-friend dialog, each id typed, found and added, then back to the hub.
add_friends() {
  local p="$1"; shift
  cmd_click "$p" DialogMobileGameCenter BtnNext 60
  for id in "$@"; do
    cmd_click "$p" DialogMobileAddFriend BtnAlias 30
    sleep 0.7
    cmd_type "$p" "$id"
    cmd_key "$p" Return
    cmd_click "$p" DialogMobileAddFriend BtnAdd 30
    log "$p added $id"
    sleep 1
  done
  shot "$p" "${p}_03_added"
  cmd_click "$p" DialogMobileAddFriend BtnBack 30
  cmd_wait "$p" "Dialogs: DialogMobileGameCenter takes input" 60
  # The second showing of the hub asks about notices once.
  sleep 3
  if focus_line "$p" | grep -q "BtnNotificationNo at"; then
    shot "$p" "${p}_04_push_prompt"
    cmd_click "$p" DialogMobileGameCenter BtnNotificationNo 10
  fi
  sleep 2
  shot "$p" "${p}_05_friends"
  cmd_click "$p" DialogMobileGameCenter BtnBack 30
  cmd_wait "$p" "Dialogs: DialogMobileSelectStage takes input" 60
}

# The server's timetable: the ordinary tournament started an hour ago and runs for a day (running), or ran
# for an hour until an hour ago and starts again in a day (waiting); the Christmas one long over either way.
timetable() {
  local now anchor run; now=$(date -u +%s)
  if [ "$1" = running ]; then anchor=$((now - 3600)); run=24; else anchor=$((now - 7200)); run=1; fi
  mkdir -p "$W/server"
  cat >"$W/server/tournaments.json" <<JSON
{ "types": [
  { "name": "NORMAL", "visible": true,
    "cycle": { "anchor": "$(date -u -d "@$anchor" +%Y-%m-%dT%H:%M:%S+00:00)", "runHours": $run, "pauseHours": 24, "levels": [1, 2, 3, 4, 5] } },
  { "name": "CHRISTMAS", "visible": true, "periods": [
    { "start": "2020-12-20T00:00:00+00:00", "end": "2021-01-06T00:00:00+00:00", "level": 3 } ] }
] }
JSON
}

# The map moved down to the tournament tile beside stage 4, and its picture.
tile_shot() {
  cmd_wait "$1" "Dialogs: DialogMobileSelectStage takes input" 60
  cmd_drag "$1" 400 850 0 -380
  sleep 2.5
  shot "$1" "$2"
}

# The ship held under a finger and pushed into what comes down the stage until the server has its wreck.
die_in_stage() {
  local p="$1" db="$W/server/noctaris.db" D win
  D=$(disp "$p"); win=$(window "$p")
  DISPLAY=$D xdotool mousemove --window "$win" 270 640 mousedown 1
  for i in $(seq 1 20); do DISPLAY=$D xdotool mousemove --window "$win" 270 $((640 - i * 20)); sleep 0.05; done
  for i in $(seq 120); do
    [ "$(sqlite3 "$db" "SELECT count(*) FROM wrecks WHERE player = '$2'")" -gt 0 ] && break
    DISPLAY=$D xdotool mousemove --window "$win" $((150 + (i * 37) % 240)) 200
    sleep 1
  done
  DISPLAY=$D xdotool mouseup 1
  log "$p's wreck: $(sqlite3 "$db" "SELECT record FROM wrecks WHERE player = '$2'")"
}

: >"$W/walk.log"
timetable running
cmd_server
for p in "${players[@]}"; do seed "$p"; done
# A flies by the autopilot from the start; B and C too for their first stage.
for p in "${players[@]}"; do first_start "$p" --autopilot; done
for p in "${players[@]}"; do start_first_stage "$p"; done
for p in "${players[@]}"; do end_first_stage "$p"; done
for p in "${players[@]}"; do first_upgrade "$p"; done
# A has not signed in yet: the tile is locked.
tile_shot A A_00_tournament_tile_locked
register A Aster
register B Borealis
register C Cygnus
idA=$(cmd_id Aster); idB=$(cmd_id Borealis); idC=$(cmd_id Cygnus)
add_friends A "$idB" "$idC"
add_friends B "$idA" "$idC"
add_friends C "$idA" "$idB"

# A starts again: its sign-in downloads the friends' totals, the first sight of each friend's stars.
cmd_quit A
cmd_game A --autopilot
cmd_wait A "Dialogs: DialogMobileSelectStage takes input" 180

# B, by hand this time, leaves a wreck in stage 1.
cmd_quit B
cmd_game B
cmd_click B DialogMobileSelectStage btnstage_1 180
cmd_click B DialogMobileSelectStage BtnGO 30
cmd_click B DialogMobileEquipShip BtnClose 120
sleep 3
die_in_stage B "$(echo "$idB" | sed -E 's/^.0*//')"
shot B B_06_game_over
cmd_click B DialogMobileStageSummary BtnNextStage 120

# Each player's second guided upgrade ends the guided visit: from then on a stage's results lead to the friends
# to beat, and the map shows the friends button and the tournament.
second_upgrade() {
  cmd_click "$1" DialogMobileSelectStage BtnUpgradeShop 60
  cmd_click "$1" DialogMobileUpgradeShop plus_single_shot 30
  cmd_click "$1" DialogMobileUpgradeShop BtnClose 60
  cmd_wait "$1" "Dialogs: DialogMobileSelectStage takes input.*BtnGameCenter at" 60
}
for p in "${players[@]}"; do second_upgrade "$p"; done

# A flies stage 1 (B's wreck lies where B died), then the friends to beat and, from Borealis's row (the second),
# the comparison, scrolled back to its first stages.
cmd_click A DialogMobileSelectStage btnstage_1 60
cmd_click A DialogMobileSelectStage BtnGO 30
cmd_click A DialogMobileEquipShip BtnClose 120
for i in $(seq 4 4 40); do sleep 4; cmd_shot A "$(printf 'A_07_stage1_%02ds' "$i")" >/dev/null; done
cmd_click A DialogMobileStageSummary BtnNextStage 420
cmd_wait A "Dialogs: DialogMobileStageFriendsToBeat takes input" 60
sleep 3
shot A A_08_friends_to_beat
cmd_tap A 270 728
cmd_wait A "Dialogs: DialogMobileGCCompareFriends takes input" 30
sleep 3
for _ in 1 2; do cmd_drag A 270 600 0 -450; sleep 1; done
sleep 2
shot A A_09_compare
cmd_click A DialogMobileGCCompareFriends BtnBack 20
cmd_click A DialogMobileStageFriendsToBeat BtnNext 30
cmd_wait A "Dialogs: DialogMobileSelectStage takes input.*BtnGameCenter at" 60
# The tournament runs and A, signed in, has three app friends (its own entry counted): the running laurels.
tile_shot A A_10_tournament_tile_running

# C flies stage 2: its total passes A's and B's, news for each it overtakes.
cmd_click C DialogMobileSelectStage btnstage_2 60
cmd_click C DialogMobileSelectStage BtnGO 30
cmd_click C DialogMobileEquipShip BtnClose 120
cmd_click C DialogMobileStageSummary BtnNextStage 420

# The server now holds a "passed you" item for each of A and B whose total C's overtook (one whose total C's was
# already above before gets none). Their maps stood open all the while and asked nothing since.
sleep 3
raw() { echo "$1" | sed -E 's/^.0*//'; }
waiting=$(sqlite3 "$W/server/noctaris.db" "SELECT player || ' ' || item FROM news")
log "news on the server: ${waiting:-none}"
np=B
if ! grep -q "^$(raw "$idB") " <<<"$waiting" && grep -q "^$(raw "$idA") " <<<"$waiting"; then np=A; fi

# A friend's pass also comes as a notice while the game is open ("Cygnus just beat your score!"), one alert
# each: they are closed first.
close_alerts() {
  sleep 2
  while focus_line "$1" | grep -q "Dialogs: DialogAlert takes input"; do
    shot "$1" "$1_07_alert_$(date +%s)"
    cmd_click "$1" DialogAlert BtnYes 10
    sleep 2
  done
}

# A stage 1 flight from the map, back to the map by the friends to beat.
fly_stage1() {
  close_alerts "$1"
  cmd_click "$1" DialogMobileSelectStage btnstage_1 60
  cmd_click "$1" DialogMobileSelectStage BtnGO 30
  [ -n "${2:-}" ] && for i in $(seq 1 12); do sleep 0.4; cmd_shot "$1" "$(printf '%s_%02d' "$2" "$i")" >/dev/null; done
  cmd_click "$1" DialogMobileEquipShip BtnClose 120
  cmd_click "$1" DialogMobileStageSummary BtnNextStage 420
  cmd_click "$1" DialogMobileStageFriendsToBeat BtnNext 60
  cmd_wait "$1" "Dialogs: DialogMobileSelectStage takes input" 60
}

# The news player starts stage 1 from the map that stood open. That map is the one a stage's results lead to,
# shown inside the stage scene, which has no pre-stage card: the loading screen takes the stage and no news
# shows (the start's pictures ${np}_07_news_*); the news the server held is fetched into the queue and waits.
fly_stage1 "$np" "${np}_07_news"
log "$np started stage 1 from its open map; pictures ${np}_07_news_*"
# B's flights add to B's collected stars (about 30 a flight of stage 1; a star to harvest takes 50 or more);
# A's next sign-in turns their growth into stars to harvest on Borealis's row of the friends list.
[ "$np" = A ] && fly_stage1 B
fly_stage1 B
cmd_quit A
cmd_game A
cmd_wait A "Dialogs: DialogMobileSelectStage takes input.*BtnGameCenter at" 180
sleep 3
cmd_click A DialogMobileSelectStage BtnGameCenter 60
cmd_wait A "Dialogs: DialogMobileGameCenter takes input" 60
sleep 3
shot A A_11_friends_harvest

# The empty hangar: the developer scene uses up A's ships, and the hub offers one; its panel says it is in.
cmd_quit A
cmd_game A --scene EmptyHangarSample
cmd_wait A "Dialogs: DialogMobileSelectStage takes input.*BtnShipsForAds at" 120
sleep 2
shot A A_12_empty_hangar
cmd_click A DialogMobileSelectStage BtnShipsForAds 30
cmd_wait A "Dialogs: PanelMobileSSAds takes input" 30
sleep 2
shot A A_13_ship_panel

# The tournament has just ended: the server starts again on that timetable, and A's tile waits.
cmd_quit A
kill "$(cat "$W/server/pid")"
for _ in $(seq 100); do kill -0 "$(cat "$W/server/pid")" 2>/dev/null || break; sleep 0.1; done
timetable waiting
cmd_server "$(sed -E 's#.*:([0-9]+)/$#\1#' "$W/server/url")"
cmd_game A
cmd_wait A "Dialogs: DialogMobileSelectStage takes input.*BtnGameCenter at" 180
sleep 3
tile_shot A A_14_tournament_tile_waiting

# The news player starts again: its first start from the freshly loaded map shows, on the card before the stage,
# the news that waited in its queue (up to three items, one after another).
cmd_quit "$np"
cmd_game "$np"
cmd_wait "$np" "Dialogs: DialogMobileSelectStage takes input.*BtnGameCenter at" 180
close_alerts "$np"
cmd_click "$np" DialogMobileSelectStage btnstage_1 60
cmd_click "$np" DialogMobileSelectStage BtnGO 30
for i in $(seq 1 20); do sleep 0.4; cmd_shot "$np" "$(printf '%s_15_news_next_start_%02d' "$np" "$i")" >/dev/null; done
log "$np's next start; pictures ${np}_15_news_next_start_*"
log "walk done; see $W/shots"
