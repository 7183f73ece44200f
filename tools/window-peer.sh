#!/usr/bin/env bash
# The window frame beside a bare Raylib-cs program drawing the same merged geometry (tools/peers/BareGeometry): the
# window bench draws its real wave and writes its last frame's geometry, the peer draws that geometry with Raylib's own
# shader alone; the runs alternate and the medians are compared against the target (the game within 1.25 x).
# Usage: tools/window-peer.sh [ROUNDS]   (default 3; needs a display or xvfb-run)
source "$(dirname "$0")/lib.sh"
rounds="${1:-3}"
build_game
PEER="$ROOT/tools/peers/BareGeometry"
dotnet build "$PEER" -c Release -nologo -v quiet >/dev/null
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
run() {
  if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
    xvfb-run -a -s "-screen 0 1280x720x24" "$@"
  else
    "$@"
  fi
}
game=() bare=()
for r in $(seq 1 "$rounds"); do
  # The bench exits 1 when its own targets are missed; its median is still the figure compared here.
  g=$( (run "$BUILD_DIR/Varnholt.Desktop" --bench-window --geometry-dump "$work/frame.vgeo" 2>/dev/null || true) | sed -n 's/^window_frame_ms_median: \([0-9.]*\) ms.*/\1/p')
  b=$( (run "$PEER/bin/Release/net10.0/BareGeometry" "$work/frame.vgeo" 2>/dev/null || true) | sed -n 's/^bare_geometry_frame_ms_median: \([0-9.]*\) ms.*/\1/p')
  [ -n "$g" ] && [ -n "$b" ] || { echo "round $r: a run printed no figure" >&2; exit 1; }
  echo "# round $r: game ${g} ms, bare geometry ${b} ms (medians)"
  game+=("$g"); bare+=("$b")
done
python3 - "${game[*]}" "${bare[*]}" <<'PY'
import statistics, sys
g = statistics.median(map(float, sys.argv[1].split())); b = statistics.median(map(float, sys.argv[2].split()))
met = g <= 1.25 * b
print(f"window_frame_vs_bare_geometry: {g / b:.2f} x ({g:.1f} ms against {b:.1f} ms) (target: <= 1.25 x, {'met' if met else 'missed'})")
sys.exit(0 if met else 1)
PY
