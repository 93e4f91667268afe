#!/usr/bin/env bash
# Makes the game's release: one self-contained folder per platform (the .NET runtime, the game compiled
# ReadyToRun, its native window library and its content inside), each packed into an archive.
#   scripts/release.sh [OUTPUT] [PLATFORM...]   (default: release/, linux-x64 win-x64 osx-arm64)
# The Linux folder also holds the icon and a .desktop file for the applications menu.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$(mkdir -p "${1:-$root/release}" && cd "${1:-$root/release}" && pwd)"
shift || true
platforms=("$@")
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64 osx-arm64)

version="$(dotnet msbuild "$root/src/KunaiRun/KunaiRun.csproj" -getProperty:Version -nologo)"
project="$root/src/KunaiRun/KunaiRun.csproj"

for rid in "${platforms[@]}"; do
    case "$rid" in
        linux-x64 | win-x64 | osx-arm64) ;;
        *) echo "error: no release for '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
    esac
    name="KunaiRun-$version-$rid"
    folder="$out/$name"
    rm -rf "$folder"
    echo "== $name"
    dotnet publish "$project" --nologo -c Release -r "$rid" --self-contained -p:DebugType=none -o "$folder"
    if [ "$rid" = linux-x64 ]; then
        # the desktop's icon is painted by the game itself
        dotnet run --project "$project" --no-launch-profile -c Release -- --icon "$folder/kunai-run.png"
        cp "$root/packaging/linux/kunai-run.desktop" "$folder/"
        cp "$root/packaging/linux/install-desktop-entry.sh" "$folder/"
        chmod +x "$folder/KunaiRun" "$folder/install-desktop-entry.sh"
    fi
    rm -f "$out/$name.tar.gz" "$out/$name.zip"
    if [ "$rid" = win-x64 ] && command -v zip > /dev/null; then
        (cd "$out" && zip -qr "$name.zip" "$name")
        echo "   $out/$name.zip ($(du -sh "$out/$name.zip" | cut -f1))"
    else
        tar -C "$out" -czf "$out/$name.tar.gz" "$name"
        echo "   $out/$name.tar.gz ($(du -sh "$out/$name.tar.gz" | cut -f1))"
    fi
    echo "   $folder ($(du -sh "$folder" | cut -f1) unpacked)"
done
