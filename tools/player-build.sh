#!/usr/bin/env bash
# The player builds: dist/linux-x64, a self-contained native (ahead-of-time compiled) folder that runs without the .NET
# SDK, and dist/win-x64, a self-contained ReadyToRun folder. Each holds the executable, the data assets, the window icon
# and, for Linux, a .desktop file.
# Usage: tools/player-build.sh [linux-x64|win-x64|all]   (default: all)
# The native compile needs clang and zlib's headers (Debian: apt-get install clang zlib1g-dev); this installs them when
# they are missing and it may.
set -euo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
which="${1:-all}"

need_native_tools() {
  local need=()
  command -v clang >/dev/null 2>&1 || need+=(clang)
  [ -e /usr/include/zlib.h ] || need+=(zlib1g-dev)
  [ ${#need[@]} -eq 0 ] && return 0
  echo "player-build: installing ${need[*]}"
  local sudo=""
  [ "$(id -u)" -ne 0 ] && command -v sudo >/dev/null 2>&1 && sudo="sudo"
  $sudo apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${need[@]}" >/dev/null
}

# Debug symbols and documentation files stay out of what players get.
tidy() {
  find "$1" -maxdepth 1 \( -name '*.dbg' -o -name '*.pdb' -o -name '*.xml' \) -delete
}

linux() {
  need_native_tools
  local out="$ROOT/dist/linux-x64"
  rm -rf "$out"
  dotnet publish "$ROOT/src/Varnholt.Desktop" -c Release -r linux-x64 -o "$out" -nologo -v quiet
  tidy "$out"
  # The launcher starts the game beside itself (%k is the .desktop file's own path), so the folder may be moved; the
  # icon is named by its path here, which a moved folder would have to set again.
  cat >"$out/varnholt-arena.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Name=Varnholt Arena
Comment=Defend the arena: a hero, four cannons and a meteor against waves of enemies
Exec=sh -c 'cd "\$(dirname "%k")" && exec ./Varnholt.Desktop'
Icon=$out/Assets/varnholt-icon.png
Terminal=false
Categories=Game;StrategyGame;
DESKTOP
  chmod +x "$out/Varnholt.Desktop"
  "$out/Varnholt.Desktop" --version
  echo "player-build: $out"
}

windows() {
  local out="$ROOT/dist/win-x64"
  rm -rf "$out"
  dotnet publish "$ROOT/src/Varnholt.Desktop" -c Release -r win-x64 -o "$out" -nologo -v quiet
  tidy "$out"
  echo "player-build: $out"
}

case "$which" in
  linux-x64) linux ;;
  win-x64) windows ;;
  all) linux; windows ;;
  *) echo "usage: tools/player-build.sh [linux-x64|win-x64|all]" >&2; exit 2 ;;
esac
