#!/usr/bin/env bash
# Proves the native player build plays the same game as the JIT build: the same headless autoplay results (wall time
# aside) for several seeds, and the suite's tests that start the executable pass against the native build.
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
# The suite's tests that start the executable (window smoke and screenshots checked against the layout, exit codes,
# the data folder's lock), run against the native build: the window tests have a project of their own.
filter="FullyQualifiedName~WindowSmoke|FullyQualifiedName~WindowScreenshot|FullyQualifiedName~NewScreensScreenshot|FullyQualifiedName~Desktop.CommandLineTests|FullyQualifiedName~DataFolderTests"
for project in Varnholt.Tests Varnholt.Desktop.Tests; do
  if VARNHOLT_DESKTOP="$AOT" dotnet test "$ROOT/tests/$project" -c Release -nologo --filter "$filter" >"$work/$project.log" 2>&1; then
    echo "$project against the native build: $(grep -E '^(Passed|Failed)!' "$work/$project.log" | sed 's/, Duration.*//')"
  else
    echo "$project against the native build failed:"; grep -E "^ *Failed |Error Message" -A4 "$work/$project.log" || tail -30 "$work/$project.log"; status=1
  fi
done
[ "$status" -eq 0 ] && echo "aot-check: the native build plays as the JIT build does" || echo "aot-check: FAILED"
exit "$status"
