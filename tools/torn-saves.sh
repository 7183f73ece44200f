#!/usr/bin/env bash
# Torn saves, end to end, in two parts.
#  1. A kill at each system call of a save: the executable plays on its own (--headless --autoplay) on a fresh data
#     folder under strace, which kills it (SIGKILL) at the chosen call on save.alf, save.alf.tmp or save.alf.bak,
#     before the call runs. The short form takes every such call of the second save (the first one with a backup to
#     keep); the long form every call from the start up to the end of the third save. After each kill:
#       - once a first save has been written, save.alf is there and decodes (--show-save exits 0), at every call;
#       - the next start (a short run without autoplay, which saves nothing new) takes exactly that save.
#  2. Kills at random moments: the same game, killed up to 1.5 s after it has begun saving, again and again on one
#     folder, so that the kills land in every part of play (waves, checkpoints, won levels, scene loads).
# Usage: tools/torn-saves.sh [--long]   (short form: one save's calls and 10 random kills; long: three saves' and 200)
source "$(dirname "$0")/lib.sh"
LONG=0
[ "${1:-}" = "--long" ] && LONG=1
KILLS=10
[ "$LONG" = 1 ] && KILLS=200
MAX_DELAY_MS=1500
JOBS="${VARNHOLT_JOBS:-4}"
command -v strace >/dev/null || { echo "torn-saves: strace is needed (apt-get install strace)"; exit 1; }
build_game
WORK="$(mktemp -d /tmp/varnholt-torn-XXXXXX)"
trap 'rm -rf "$WORK"' EXIT
# A private copy of the build, so that a rebuild in the checkout cannot change the game halfway through.
copy_build "$WORK/game"
DLL="$WORK/game/Varnholt.Desktop.dll"
PLAY=(--headless --autoplay --frames 6000 --seed 3)

# show_save DIR: the save in DIR as JSON on stdout; the exit code of --show-save.
show_save() { dotnet "$DLL" --show-save --data-dir "$1" 2>>"$WORK/show.err"; }

traced() { # traced DATA STRACE-ARGS...: the game on DATA under strace, watching the save's three files
  local data="$1"; shift
  strace -f -qq -o /dev/null -P "$data/save.alf" -P "$data/save.alf.tmp" -P "$data/save.alf.bak" "$@" \
    dotnet "$DLL" "${PLAY[@]}" --data-dir "$data" >/dev/null 2>"$data.err"
}

# ---- stage 1: one kill at each system call of a save ----
mkdir -p "$WORK/ref"
strace -f -qq -o "$WORK/calls" -P "$WORK/ref/save.alf" -P "$WORK/ref/save.alf.tmp" -P "$WORK/ref/save.alf.bak" \
  dotnet "$DLL" "${PLAY[@]}" --data-dir "$WORK/ref" >/dev/null 2>&1 || true
# One line per call: its name, how many calls of that name came before it plus one, and the saves renamed into place so far.
awk '{ sub(/^[0-9]+ +/, ""); name = $0; sub(/\(.*/, "", name); if (name !~ /^[a-z_0-9]+$/) next;
       n[name]++; print name, n[name], renames + 0; if (name == "rename") renames++ }' "$WORK/calls" >"$WORK/plan.all"
if [ "$LONG" = 1 ]; then
  awk '$3 < 3' "$WORK/plan.all" >"$WORK/plan"
else
  # From the read of the first save that the second save makes to its rename.
  awk '$3 == 1' "$WORK/plan.all" | awk 'BEGIN { go = 0 } /^openat/ { go = 1 } go' | awk '{ print } /^rename/ { exit }' >"$WORK/plan"
fi
[ -s "$WORK/plan" ] || { echo "torn-saves: no save was traced"; exit 1; }

kill_at() { # kill_at INDEX NAME N RENAMES: one run killed at the N-th call NAME; prints one result line
  local i="$1" name="$2" n="$3" renames="$4" data="$WORK/k$1"
  mkdir -p "$data"
  set +e
  traced "$data" -e trace="$name" -e inject="$name:signal=KILL:when=$n"
  local code=$?
  set -e
  if [ "$code" -ne 137 ]; then echo "FAIL call $i ($name #$n): the game was not killed there (exit $code)"; return; fi
  if [ ! -e "$data/save.alf" ]; then
    if [ "$renames" -gt 0 ]; then echo "FAIL call $i ($name #$n): save.alf is missing after $renames saves"; else echo "ok   call $i ($name #$n): before the first save, no save yet"; fi
    return
  fi
  if ! show_save "$data" >"$data.killed.json"; then echo "FAIL call $i ($name #$n): save.alf does not decode"; return; fi
  dotnet "$DLL" --headless --frames 60 --data-dir "$data" >/dev/null 2>&1 || { echo "FAIL call $i ($name #$n): the next start failed"; return; }
  show_save "$data" >"$data.next.json" && cmp -s "$data.killed.json" "$data.next.json" \
    || { echo "FAIL call $i ($name #$n): the next start did not take the save"; return; }
  local left=""; [ -e "$data/save.alf.tmp" ] && left="$left .tmp"; [ -e "$data/save.alf.bak" ] && left="$left .bak"
  echo "ok   call $i ($name #$n): save.alf decodes, the next start took it; left:${left:- none}"
  rm -rf "$data"
}
export -f kill_at traced show_save
export WORK DLL
export PLAY_ARGS="${PLAY[*]}"
i=0
while read -r name n renames; do
  i=$((i + 1))
  echo "$i $name $n $renames"
done <"$WORK/plan" | xargs -P "$JOBS" -L 1 bash -c 'PLAY=($PLAY_ARGS); kill_at "$@" 2>/dev/null' _ 2>/dev/null | sort -k3 -n >"$WORK/part1"
cat "$WORK/part1"
calls="$(wc -l <"$WORK/plan")"
failed1="$(grep -c '^FAIL' "$WORK/part1" || true)"
echo "torn saves at each call: $calls calls of the save killed, $failed1 failed"

# ---- stage 2: kills at random moments ----
DATA="$WORK/data"
mkdir -p "$DATA"
SAVE="$DATA/save.alf"
RANDOM=977
stamp() { stat -c '%i %Y %s' "$SAVE" 2>/dev/null || echo none; }
torn=0 with_tmp=0 with_bak=0 failures=0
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
  code=1
  [ -e "$SAVE" ] && { show_save "$DATA" >"$WORK/killed.json"; code=$?; }
  set -e
  if [ "$code" -ne 0 ]; then
    torn=$((torn + 1)); failures=$((failures + 1))
    echo "kill $k after $delay ms: save.alf is missing or does not decode (exit $code): $(tail -1 "$WORK/show.err" 2>/dev/null)"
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
    echo "kill $k after $delay ms: the next start (exit $next) left a different or no save (show-save exit $code): $(cat "$WORK/next.err")"
    diff "$WORK/killed.json" "$WORK/next.json" | head -10 || true
  else
    printf 'kill %3d after %4d ms: save.alf decodes (level %2s, checkpoint %2s), left:%-9s next start took it\n' "$k" "$delay" "$((level + 1))" "$wave" "${left:- none}"
  fi
done
echo "torn saves at random moments: $KILLS kills, $torn torn or missing, $failures failed; $with_bak with a backup, $with_tmp with a temporary file left; reached level $((level + 1))"
[ "$failures" -eq 0 ] && [ "$failed1" -eq 0 ]
