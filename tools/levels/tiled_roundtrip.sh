#!/usr/bin/env bash
# Saves every shipped map through the Tiled installed here (json -> json, and json -> tmx -> json) in a scratch
# copy of content/, plays each result with the level's solution replay and compares the trace with the shipped
# map's, frame by frame. Shows that a designer who opens and saves a level in Tiled changes nothing of its play.
#   tools/levels/tiled_roundtrip.sh [--fixtures]    (needs `tiled` on PATH: Debian's package `tiled`)
# --fixtures also writes the Tiled files the tests read: the .tmx copies of W1-1 and W2-5 that they play
# (tests/Slingjet.Desktop.Tests/Maps/) and the shipped tileset as .tsx (tests/Slingjet.Game.Tests/Levels/Tiled/).
set -euo pipefail
cd "$(dirname "$0")/../.."
repo=$(pwd)

command -v tiled >/dev/null || { echo "tiled is not installed (Debian: apt-get install tiled)" >&2; exit 1; }
# Tiled's command line needs no display, only Qt's offscreen platform.
export QT_QPA_PLATFORM=offscreen
scratch=$(mktemp -d)
export XDG_RUNTIME_DIR="$scratch/xdg"
mkdir -m 700 "$XDG_RUNTIME_DIR"
trap 'rm -rf "$scratch"' EXIT

echo "$(tiled --version 2>/dev/null)"
dotnet build -v q -nologo src/Slingjet.Desktop >/dev/null
game="dotnet src/Slingjet.Desktop/bin/Debug/net10.0/Slingjet.dll"

cp -r content "$scratch/content"
levels="$scratch/content/levels"

trace() { # map replay out
  local rc=0
  $game --headless --map "$1" --input "$2" --trace "$3" --data-dir "$scratch/data" --config-dir "$scratch/config" >"$3.log" 2>&1 || rc=$?
  [ $rc -eq 0 ] || echo "  ${1#"$scratch/"}: exit $rc: $(head -1 "$3.log")"
  return $rc
}

# Each save goes to a folder of its own beside levels/, under the level's own file name: the scene is named after
# the file, and the tileset's relative path (../tilesets/) stays the same.
mkdir "$scratch/content/as-json" "$scratch/content/as-tmx" "$scratch/content/tmx-json"
failed=0
for map in content/levels/W*.tmj; do
  name=$(basename "$map" .tmj)
  replay="content/replays/$name.txt"
  trace "$repo/$map" "$replay" "$scratch/$name.jsonl"
  tiled --export-map json "$levels/$name.tmj" "$scratch/content/as-json/$name.tmj" 2>/dev/null
  tiled --export-map tmx "$levels/$name.tmj" "$scratch/content/as-tmx/$name.tmx" 2>/dev/null
  tiled --export-map json "$scratch/content/as-tmx/$name.tmx" "$scratch/content/tmx-json/$name.tmj" 2>/dev/null
  for variant in as-json/$name.tmj as-tmx/$name.tmx tmx-json/$name.tmj; do
    out="$scratch/${variant//\//-}.jsonl"
    if trace "$scratch/content/$variant" "$replay" "$out" && cmp -s "$scratch/$name.jsonl" "$out"; then
      echo "$name: $variant plays the same ($(wc -l <"$out") frames)"
    else
      echo "$name: $variant plays DIFFERENTLY"
      failed=1
    fi
  done
done

if [ "${1:-}" = "--fixtures" ]; then
  for name in W1-1 W2-5; do
    cp "$scratch/content/as-tmx/$name.tmx" "tests/Slingjet.Desktop.Tests/Maps/$name.tmx"
    echo "wrote tests/Slingjet.Desktop.Tests/Maps/$name.tmx"
  done
  # Saved beside the .tsj so its image path stays ../sprites/tiles.png.
  tiled --export-tileset tsx "$scratch/content/tilesets/tiles.tsj" "$scratch/content/tilesets/tiles.tsx" 2>/dev/null
  mkdir -p tests/Slingjet.Game.Tests/Levels/Tiled
  cp "$scratch/content/tilesets/tiles.tsx" tests/Slingjet.Game.Tests/Levels/Tiled/tiles.tsx
  echo "wrote tests/Slingjet.Game.Tests/Levels/Tiled/tiles.tsx"
fi
exit $failed
