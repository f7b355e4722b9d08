# The whole walk, sourced by walk.sh (its commands are the cmd_* functions). Three installations: A and B
# are the two players of the walk, C a third friend (the tournament tile opens with three app friends, the
# player's own entry counted). Each step leaves a picture in $W/shots and a line in $W/walk.log.
#
# The players start as new ones but with the first three stages beaten (the developer scene ShowroomSample
# writes that into each data folder before the first real start), so that the tournament tile shows; from
# there everything is the real game: consent, title, intro, stage 1 (flown by the autopilot), the shop's
# guided first upgrade, registration, friends, B's death in stage 1, A flying past B's wreck, the boards and
# the tournament.
log() { echo "$(date -u +%H:%M:%S) $*" | tee -a "$W/walk.log"; }
shot() { cmd_shot "$1" "$2" >/dev/null; log "picture $2"; }
players=(A B C)

# The stages before the tournament, written by the developer scene, then the game closed.
seed() {
  cmd_game "$1" --scene ShowroomSample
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
  for _ in $(seq 16); do cmd_key "$p" BackSpace; done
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
cmd_server
for p in "${players[@]}"; do seed "$p"; done
# A flies by the autopilot from the start; B and C too for their first stage.
for p in "${players[@]}"; do first_start "$p" --autopilot; done
for p in "${players[@]}"; do start_first_stage "$p"; done
for p in "${players[@]}"; do end_first_stage "$p"; done
for p in "${players[@]}"; do first_upgrade "$p"; done
register A Aster
register B Borealis
register C Cygnus
idA=$(cmd_id Aster); idB=$(cmd_id Borealis); idC=$(cmd_id Cygnus)
add_friends A "$idB" "$idC"
add_friends B "$idA" "$idC"
add_friends C "$idA" "$idB"

# B, by hand this time, leaves a wreck in stage 1.
cmd_quit B
cmd_game B
cmd_click B DialogMobileSelectStage btnstage_1 180
cmd_click B DialogMobileSelectStage BtnGO 30
cmd_click B DialogMobileEquipShip BtnClose 120
sleep 3
die_in_stage B "$(echo "$idB" | sed -E 's/^.0*//')"
shot B B_06_game_over

# A flies stage 1: a picture every two seconds for the first minute (B's wreck lies where B died).
cmd_click A DialogMobileGameCenter BtnBack 30
cmd_click A DialogMobileSelectStage btnstage_1 60
cmd_click A DialogMobileSelectStage BtnGO 30
cmd_click A DialogMobileEquipShip BtnClose 120
for i in $(seq 2 2 60); do sleep 2; cmd_shot A "$(printf 'A_07_stage1_%02ds' "$i")" >/dev/null; done
log "A's pictures of stage 1 taken"
cmd_click A DialogMobileStageSummary BtnNextStage 420
shot A A_08_back_on_map

# B hears that A found the wreck, takes the shop's second guided upgrade and opens the boards.
cmd_click B DialogMobileStageSummary BtnNextStage 120
sleep 3
if focus_line B | grep -q "DialogAlert"; then shot B B_09_wreck_found; cmd_click B DialogAlert BtnYes 10; fi
for p in A B; do
  if ! focus_line "$p" | grep -q "BtnGameCenter at"; then
    cmd_click "$p" DialogMobileSelectStage BtnUpgradeShop 30
    cmd_click "$p" DialogMobileUpgradeShop plus_single_shot 30
    cmd_click "$p" DialogMobileUpgradeShop BtnClose 60
  fi
  cmd_click "$p" DialogMobileSelectStage BtnGameCenter 60
  cmd_wait "$p" "Dialogs: DialogMobileGameCenter takes input" 60
  sleep 3
  shot "$p" "${p}_10_friends_scores"
  cmd_click "$p" DialogMobileGameCenter BtnGameCenter 30
  sleep 3
  shot "$p" "${p}_11_boards"
  cmd_click "$p" DialogMobileGameServiceScreen BtnBack 30
  cmd_click "$p" DialogMobileGameCenter BtnBack 30
done
log "walk done up to the tournament; see $W/shots"
