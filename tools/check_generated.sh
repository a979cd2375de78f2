#!/usr/bin/env bash
# Runs every content generator in a scratch copy of the repository's tracked files and fails on any difference
# from what is committed: the levels and the gallery, the level pictures, the sprite sheets, the fonts, the
# icons, the sound effects and the music. An edit made by hand to a generated file, or a generator changed
# without its output committed, shows here. Needs Python 3.11+ and oggenc (vorbis-tools); see tools/README.md.
#   tools/check_generated.sh
set -euo pipefail
cd "$(dirname "$0")/.."

python3 -c 'import sys; sys.exit(0 if sys.version_info >= (3, 11) else 1)' \
  || { echo "the generators need Python 3.11 or later; this is $(python3 --version 2>&1)" >&2; exit 1; }
command -v oggenc >/dev/null || { echo "oggenc is needed for the music (Debian: apt-get install vorbis-tools)" >&2; exit 1; }

scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
if git rev-parse --is-inside-work-tree >/dev/null 2>&1; then
  git ls-files -z content tools packaging | xargs -0 cp --parents -t "$scratch"
else
  cp -r content tools packaging "$scratch/"
fi

# Each generator finds the content from its own place, so in the copy it writes the copy.
steps=(
  "tools/levels/make_levels.py"
  "tools/levels/make_gallery.py"
  "tools/levels/preview.py --content"
  "tools/art/make_sprites.py"
  "tools/art/gen_icon.py"
  "tools/fonts/make_fonts.py"
  "tools/synth/make_audio.py"
)
for step in "${steps[@]}"; do
  start=$SECONDS
  # shellcheck disable=SC2086
  if ! (cd "$scratch" && python3 $step >"$scratch/step.log" 2>&1); then
    echo "python3 $step failed:" >&2
    tail -20 "$scratch/step.log" >&2
    exit 1
  fi
  echo "python3 $step: $((SECONDS - start)) s"
done

if diff -r content "$scratch/content" >"$scratch/diff.txt" && diff -r packaging "$scratch/packaging" >>"$scratch/diff.txt"; then
  echo "Every generated file is as committed."
else
  echo "The generators no longer make what is committed:" >&2
  # One line a file: what differs, what the generators made that is not committed, what git does not track.
  sed -n -e "s#^diff -r \([^ ]*\) .*#  \1 differs#p" \
         -e "s#^Binary files \([^ ]*\) and .* differ#  \1 differs#p" \
         -e "s#^Only in $scratch/\(.*\): \(.*\)#  \1/\2 is made but not committed#p" \
         -e "s#^Only in \([^:]*\): \(.*\)#  \1/\2 is not tracked by git#p" "$scratch/diff.txt" >&2
  echo "Run the generators above and commit their output (or undo the edit made by hand)." >&2
  exit 1
fi
