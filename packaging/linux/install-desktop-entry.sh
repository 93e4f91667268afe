#!/usr/bin/env bash
# Puts Kunai Run into the applications menu of the user who runs it, pointing at this folder.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/kunai-run.png" "$icons/kunai-run.png"
# Exec is the game in this folder, quoted so a folder name with spaces still starts it
sed "s|^Exec=.*|Exec=\"$here/KunaiRun\"|" "$here/kunai-run.desktop" > "$apps/kunai-run.desktop"
echo "Kunai Run is in the applications menu ($apps/kunai-run.desktop)."
