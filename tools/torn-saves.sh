#!/usr/bin/env bash
# Torn saves, end to end: the executable plays on its own (--headless --autoplay) on one data folder and is killed with
# SIGKILL at a random moment up to 1.5 s after it has begun saving (a save every few tens of milliseconds of wall time,
# a checkpoint every few hundred, a won level within the range); then
#   - the save decodes: --show-save exits 0 (when the kill fell between the two renames there is no save.alf, and the
#     backup save.alf.bak must decode instead);
#   - the next start (a short run without autoplay, which saves nothing new) takes exactly that save, puts a lone backup
#     back in place and is not bothered by a left-over save.alf.tmp: --show-save afterwards prints the same save.
# Repeated on the same folder, so the game gets further with each start.
# Usage: tools/torn-saves.sh [--long]   (short form 10 kills; long form 200)
source "$(dirname "$0")/lib.sh"
KILLS=10
[ "${1:-}" = "--long" ] && KILLS=200
MAX_DELAY_MS=1500
build_game
WORK="$(mktemp -d /tmp/varnholt-torn-XXXXXX)"
trap 'rm -rf "$WORK"' EXIT
# A private copy of the build, so that a rebuild in the checkout cannot change the game halfway through.
copy_build "$WORK/game"
DLL="$WORK/game/Varnholt.Desktop.dll"
DATA="$WORK/data"
mkdir -p "$DATA"
SAVE="$DATA/save.alf"
RANDOM=977

stamp() { stat -c '%i %Y %s' "$SAVE" 2>/dev/null || echo none; }

# show_save DIR: the save in DIR as JSON on stdout; the exit code of --show-save.
show_save() { dotnet "$DLL" --show-save --data-dir "$1" 2>"$WORK/show.err"; }

torn=0 only_backup=0 with_tmp=0 with_bak=0 failures=0
for ((k = 1; k <= KILLS; k++)); do
  before="$(stamp)"
  dotnet "$DLL" --headless --autoplay --data-dir "$DATA" --seed $((977 + k)) >"$WORK/play.out" 2>"$WORK/play.err" &
  pid=$!
  waited=0
  while [ "$(stamp)" = "$before" ]; do
    if ! kill -0 "$pid" 2>/dev/null; then echo "kill $k: the game ended by itself before it saved: $(cat "$WORK/play.err")"; exit 1; fi
    sleep 0.002
    waited=$((waited + 1))
    [ "$waited" -lt 30000 ] || { echo "kill $k: the game did not save within a minute"; kill -9 "$pid"; exit 1; }
  done
  delay=$((RANDOM % (MAX_DELAY_MS + 1)))
  sleep "$(awk -v d="$delay" 'BEGIN { printf "%.3f", d / 1000 }')"
  kill -9 "$pid"
  wait "$pid" 2>/dev/null || true

  left=""
  [ -e "$SAVE.tmp" ] && { left="$left .tmp"; with_tmp=$((with_tmp + 1)); }
  [ -e "$SAVE.bak" ] && { left="$left .bak"; with_bak=$((with_bak + 1)); }
  set +e
  if [ -e "$SAVE" ]; then
    show_save "$DATA" >"$WORK/killed.json"; code=$?
    what="save.alf"
  else
    only_backup=$((only_backup + 1))
    mkdir -p "$WORK/bak"; cp "$SAVE.bak" "$WORK/bak/save.alf" 2>/dev/null
    show_save "$WORK/bak" >"$WORK/killed.json"; code=$?
    rm -rf "$WORK/bak"
    what="only save.alf.bak"
  fi
  set -e
  if [ "$code" -ne 0 ]; then
    torn=$((torn + 1)); failures=$((failures + 1))
    echo "kill $k after $delay ms: $what does not decode (exit $code): $(cat "$WORK/show.err")"
    cp "$SAVE"* "$ROOT/" 2>/dev/null || true
    continue
  fi

  # The next start, then the save again: the same as at the kill.
  set +e
  dotnet "$DLL" --headless --frames 120 --data-dir "$DATA" >/dev/null 2>"$WORK/next.err"; next=$?
  show_save "$DATA" >"$WORK/next.json"; code=$?
  set -e
  level="$(grep -m1 '"level"' "$WORK/killed.json" | tr -dc 0-9)"
  wave="$(grep -m1 '"lastWave"' "$WORK/killed.json" | tr -dc 0-9-)"
  if [ "$next" -ne 0 ] || [ "$code" -ne 0 ] || ! cmp -s "$WORK/killed.json" "$WORK/next.json"; then
    failures=$((failures + 1))
    echo "kill $k after $delay ms: the next start (exit $next) left a different or no save (show-save exit $code): $(cat "$WORK/next.err" "$WORK/show.err")"
    diff "$WORK/killed.json" "$WORK/next.json" | head -10 || true
  else
    printf 'kill %3d after %4d ms: %-17s decodes (level %2s, checkpoint %2s), left:%-9s next start took it\n' "$k" "$delay" "$what" "$((level + 1))" "$wave" "${left:- none}"
  fi
done
echo "torn saves: $KILLS kills, $torn torn, $failures failed; $only_backup between the two renames (only the backup left), $with_bak with a backup, $with_tmp with a temporary file left; reached level $((level + 1))"
[ "$failures" -eq 0 ]
