#!/usr/bin/env bash
# Checks the Linux download as a player gets it: builds it with the release tool, unpacks it into a scratch folder
# and, with .NET hidden from it, checks that --version prints the build's version and that W1-1's replay plays in
# a window to the finish with every star, the window carrying the game's icon; and that the licence notices are
# beside the game and install.sh puts them in the doc folder. Needs Xvfb, xdotool and xprop.
#   bash tools/smoke-release.sh
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
level=W1-1

scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

python3 tools/release.py --targets linux-x64 --out "$scratch/release"
tar -xzf "$scratch"/release/slingjet-*-linux-x64.tar.gz -C "$scratch"
game=$(echo "$scratch"/slingjet-*-linux-x64)
expected=$(dotnet msbuild src/Slingjet.Desktop -nologo -t:SlingjetVersion -getProperty:SlingjetVersion)

# The notices ship beside the game, the runtime's version filled in, and install.sh (into a scratch home) puts
# them in the doc folder and takes them away again.
for notice in THIRD-PARTY-NOTICES.txt DOTNET-THIRD-PARTY-NOTICES.txt; do
  if [ ! -s "$game/$notice" ]; then echo "smoke: the download has no $notice beside the game" >&2; exit 1; fi
done
if grep -q "@DOTNET_VERSION@" "$game/THIRD-PARTY-NOTICES.txt"; then
  echo "smoke: THIRD-PARTY-NOTICES.txt still says @DOTNET_VERSION@" >&2
  exit 1
fi
home="$scratch/home"
mkdir -p "$home"
HOME="$home" XDG_DATA_HOME="$home/.local/share" sh "$game/install.sh" > /dev/null
if ! cmp -s "$game/THIRD-PARTY-NOTICES.txt" "$home/.local/share/doc/slingjet/THIRD-PARTY-NOTICES.txt" \
   || ! cmp -s "$game/DOTNET-THIRD-PARTY-NOTICES.txt" "$home/.local/share/doc/slingjet/DOTNET-THIRD-PARTY-NOTICES.txt"; then
  echo "smoke: install.sh did not put the notices in ~/.local/share/doc/slingjet" >&2
  exit 1
fi
HOME="$home" XDG_DATA_HOME="$home/.local/share" sh "$game/install.sh" --uninstall > /dev/null
if [ -e "$home/.local/share/doc/slingjet" ]; then
  echo "smoke: install.sh --uninstall left ~/.local/share/doc/slingjet behind" >&2
  exit 1
fi
echo "smoke: the notices are beside the game and installed with it"

# The game runs as on a machine without .NET: no dotnet on PATH, no DOTNET_ROOT, and (as root, where mount
# namespaces are allowed) the SDK's folders emptied for it.
without_dotnet="$scratch/without-dotnet.sh"
cat > "$without_dotnet" <<'SCRIPT'
#!/bin/sh
sdk=$1
shift
path=/usr/local/bin:/usr/bin:/bin
if [ "$(id -u)" -eq 0 ] && unshare --mount true 2>/dev/null; then
  exec unshare --mount --fork env -u DOTNET_ROOT PATH="$path" sh -c '
    for d in "$0" /usr/share/dotnet /usr/lib/dotnet "$HOME/.dotnet"; do
      if [ -d "$d" ]; then mount -t tmpfs none "$d"; fi
    done
    if command -v dotnet >/dev/null 2>&1 && dotnet --version >/dev/null 2>&1; then echo "smoke: dotnet is still reachable" >&2; exit 90; fi
    exec "$@"' "$sdk" "$@"
fi
exec env -u DOTNET_ROOT PATH="$path" "$@"
SCRIPT
sdk=$(dirname "$(readlink -f "$(command -v dotnet)")")

version=$(sh "$without_dotnet" "$sdk" "$game/Slingjet" --version)
if [ "$version" != "Slingjet $expected" ]; then
  echo "smoke: --version printed \"$version\", expected \"Slingjet $expected\"" >&2
  exit 1
fi
echo "smoke: $version"

# The window's icon is read while the replay plays; the game's own exit code is kept.
cat > "$scratch/play.sh" <<'SCRIPT'
"$@" &
game=$!
# The window library first makes a hidden stand-in window of the same class, without the icon, and destroys it
# once the real one exists: look at the shown windows only, and until one carries the icon (or 10 s pass).
: > "$ICON_FILE"
for _ in $(seq 1 100); do
  for window in $(xdotool search --onlyvisible --class Slingjet 2>/dev/null || true); do
    xprop -id "$window" _NET_WM_ICON 2>/dev/null | head -2 > "$ICON_FILE.try" || true
    if grep -q "Icon (" "$ICON_FILE.try"; then mv "$ICON_FILE.try" "$ICON_FILE"; break 2; fi
    cat "$ICON_FILE.try" > "$ICON_FILE"
  done
  sleep 0.1
done
wait "$game"
SCRIPT
export ICON_FILE="$scratch/icon.txt"
# A replay in the window holds on its last frame for the viewer; bounded by its own length it closes there.
replay="$root/content/replays/$level.txt"
frames=$(awk '$1 == "frames" { print $2; exit }' "$replay")
# Bounded, so a game that never closes fails here instead of holding CI up.
timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" bash "$scratch/play.sh" sh "$without_dotnet" "$sdk" \
  "$game/Slingjet" --input "$replay" --frames "$frames" --trace "$scratch/trace.jsonl" --stats > "$scratch/stats.json"
cat "$scratch/stats.json"

if ! grep -q "Icon (64 x 64)" "$ICON_FILE" 2>/dev/null; then
  echo "smoke: the window carries no 64x64 icon (xprop said: $(cat "$ICON_FILE" 2>/dev/null || echo nothing))" >&2
  exit 1
fi
echo "smoke: the window carries the icon"

python3 - "$scratch/trace.jsonl" "$game/content/levels.json" "$level" <<'SCRIPT'
import json, sys
trace, catalogue, level = sys.argv[1:]
stars = next(l['totalAmountOfMainCollectables'] for l in json.load(open(catalogue)) if l['sceneName'] == level)
finished, collected, coins = False, 0, 0
for line in open(trace):
    events = json.loads(line)['events']
    finished |= 'OnLevelFinished' in events
    # Every pickup raises OnCollectCoin; a coin (a side collectable) also raises OnSideCollectableIncreased.
    collected += events.count('OnCollectCoin')
    coins += events.count('OnSideCollectableIncreased')
if not finished or collected - coins != stars:
    sys.exit('smoke: %s %s with %d of its %d stars' % (level, 'finished' if finished else 'did not finish', collected - coins, stars))
print('smoke: %s finished with all %d stars' % (level, stars))
SCRIPT
