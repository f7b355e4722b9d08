#!/usr/bin/env bash
# The stage sheet: every stage at three moments (early on the way, half-way, at the boss; the tournament stages, which
# have no boss, at the end of their frame budget; the bonus stage, which completes at its map's end, just before that
# end), flown by StageShots in the virtual window, then set side by side a stage a row with ImageMagick's montage into
# OUT/stages-N.png (seven stages a sheet) and listed in OUT/index.txt. Run from the repository root after a Debug
# build; it fails when a stage gave no picture.
#
#   bash tools/StageShots/sheet.sh [OUT]    (default artifacts/stage-sheet)
set -euo pipefail
out=${1:-artifacts/stage-sheet}
mkdir -p "$out"
tool=tools/StageShots/bin/Debug/net10.0/StageShots.dll
[ -f "$tool" ] || { echo "Build tools/StageShots first (dotnet build)." >&2; exit 1; }
stages=()
for n in $(seq 1 16); do stages+=("Stage_$n"); done
stages+=(Stage_Bonus1 Stage_Tournament1 Stage_Tournament2 Stage_Tournament3 Stage_Tournament4)

shoot() {
  local scene=$1 out=$2 frames=6000 end=0
  case "$scene" in Stage_Bonus*|Stage_Tournament*) frames=1500 ;; esac
  case "$scene" in Stage_Bonus*) end=0.93 ;; esac
  local data
  data=$(mktemp -d)
  if NOCTARIS_DATA_DIR=$data xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$tool" "$scene" "$data/$scene-3.png" "$frames" 0 0 0.15,0.5 "$end" \
      >"$out/$scene.log" 2>&1; then :; fi
  for k in 1 2 3; do
    [ -s "$data/$scene-$k.png" ] && cp "$data/$scene-$k.png" "$out/$scene-$k.png"
  done
  rm -rf "$data"
}
export -f shoot
export tool
# Three stages at a time: each is a window of its own. SHEET_ONLY=1 sets the pictures already in OUT side by side.
if [ -z "${SHEET_ONLY:-}" ]; then
  printf '%s\n' "${stages[@]}" | xargs -P 3 -I{} bash -c 'shoot "$1" "$2"' _ {} "$out"
fi

missing=()
: >"$out/index.txt"
for scene in "${stages[@]}"; do
  for k in 1 2 3; do
    [ -s "$out/$scene-$k.png" ] || missing+=("$scene-$k")
  done
done
sheet=0
for ((i = 0; i < ${#stages[@]}; i += 7)); do
  sheet=$((sheet + 1))
  files=()
  for scene in "${stages[@]:i:7}"; do
    for k in 1 2 3; do
      f="$out/$scene-$k.png"
      [ -s "$f" ] || f="xc:gray20"
      last=boss
      case "$scene" in Stage_Bonus*|Stage_Tournament*) last=end ;; esac
      files+=(-label "$scene ($( [ $k = 1 ] && echo early || { [ $k = 2 ] && echo half-way || echo $last; } ))" "$f")
    done
    echo "stages-$sheet.png: $scene" >>"$out/index.txt"
  done
  montage "${files[@]}" -tile 3x -geometry 216x384+6+6 -background '#101418' -fill white -font DejaVu-Sans -pointsize 13 "$out/stages-$sheet.png"
done
echo "Stage sheet: ${#stages[@]} stages in $sheet sheets under $out."
if [ ${#missing[@]} -gt 0 ]; then
  echo "No picture of: ${missing[*]} (see $out/*.log)." >&2
  exit 1
fi
