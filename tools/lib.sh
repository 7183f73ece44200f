# Shared by the campaign scripts: the repository root, a Release build of the executable, and where it lands.
set -euo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
BUILD_DIR="$ROOT/src/Varnholt.Desktop/bin/Release/net10.0"
DLL="$BUILD_DIR/Varnholt.Desktop.dll"

build_game() {
  if [ "${VARNHOLT_NO_BUILD:-0}" != "1" ]; then
    dotnet build "$ROOT/src/Varnholt.Desktop" -c Release -v quiet -nologo >/dev/null
  fi
  [ -f "$DLL" ] || { echo "no build at $DLL" >&2; exit 1; }
}

# A private copy of the build, so a campaign may break its Resources without touching the real ones.
copy_build() {
  local to="$1"
  mkdir -p "$to"
  cp -r "$BUILD_DIR/." "$to/"
}
