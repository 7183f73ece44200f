#!/usr/bin/env bash
# Proves the native player build plays the same game as the JIT build: the same headless autoplay results (wall time
# aside) for several seeds, and a window run of each scenario that draws and saves a screenshot under a virtual screen.
# Usage: tools/aot-check.sh [SEEDS]   (default 4 seeds, 2 levels each)
source "$(dirname "$0")/lib.sh"
seeds="${1:-4}"
build_game
"$ROOT/tools/player-build.sh" linux-x64 >/dev/null
AOT="$ROOT/dist/linux-x64/Varnholt.Desktop"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
status=0
for seed in $(seq 1 "$seeds"); do
  dotnet "$DLL" --headless --autoplay --levels 2 --seed "$seed" --data-dir "$work/jit-$seed" | sed 's/, wall .*//' >"$work/jit-$seed.txt"
  "$AOT" --headless --autoplay --levels 2 --seed "$seed" --data-dir "$work/aot-$seed" | sed 's/, wall .*//' >"$work/aot-$seed.txt"
  if [ -s "$work/jit-$seed.txt" ] && cmp -s "$work/jit-$seed.txt" "$work/aot-$seed.txt"; then
    echo "seed $seed: same results: $(tr '\n' ';' <"$work/aot-$seed.txt")"
  else
    echo "seed $seed: the builds differ"; diff "$work/jit-$seed.txt" "$work/aot-$seed.txt" || true; status=1
  fi
done
run_window() {
  if command -v xvfb-run >/dev/null 2>&1 && [ -z "${DISPLAY:-}" ]; then
    xvfb-run -a -s "-screen 0 1280x720x24" "$@"
  else
    "$@"
  fi
}
for scenario in start midwave checkpoint win fail; do
  shot="$work/$scenario.png"
  if run_window "$AOT" --data-dir "$work/window-$scenario" --seed 1 --scenario "$scenario" --frames 30 --screenshot "$shot" >/dev/null 2>"$work/$scenario.err" && [ -s "$shot" ]; then
    echo "window $scenario: drawn ($(stat -c %s "$shot") bytes of screenshot)"
  else
    echo "window $scenario: failed"; cat "$work/$scenario.err"; status=1
  fi
done
[ "$status" -eq 0 ] && echo "aot-check: the native build plays as the JIT build does" || echo "aot-check: FAILED"
exit "$status"
