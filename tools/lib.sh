# Shared by the campaign scripts: the repository root, a Release build of the executable, and where it lands.
# VARNHOLT_NO_BUILD=1 uses the build that is there instead of building first.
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

# run_tests FILTER LOG PATTERN: runs the test classes matching FILTER with their output, keeps it all in LOG, shows the
# lines matching PATTERN (the campaign's own report) and the outcome; fails when a test failed.
run_tests() {
  local filter="$1" log="$2" pattern="$3" status=0 no_build=()
  [ "${VARNHOLT_NO_BUILD:-0}" = "1" ] && no_build=(--no-build)
  dotnet test "$ROOT/tests/Varnholt.Tests" -c Release -nologo "${no_build[@]}" --filter "FullyQualifiedName~$filter" \
    --logger "console;verbosity=detailed" >"$log" 2>&1 || status=$?
  grep -E "$pattern" "$log" | sed 's/^ *//' || true
  if [ "$status" -ne 0 ]; then
    grep -E "^ *Failed |Error Message" -A6 "$log" || tail -40 "$log"
  fi
  grep -E "^(Test Run|Total tests| +Passed:| +Failed:)" "$log" || true
  return "$status"
}
