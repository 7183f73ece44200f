#!/usr/bin/env bash
# Odd files: each of the game's files in the data folder is replaced by something that is not a regular file it can
# read (a pipe, a link to a pipe, a folder, a link to nothing, an empty file, a link to a device, a file it may not
# read), and the executable is run on it. Checked for every case: the run ends by itself within its time bound (a
# pipe opened for reading would hang it for ever), it ends with an expected exit code (0; 7 when the save could not be
# used and saves were held back; 6 when the folder itself cannot be used), there is no stack trace, and the odd entry
# is still there as it was (the game's own log, lock and temporary files excepted, which it may replace); --show-save
# is run on each odd save.alf too (exit 0, 1 or 3, never a hang). The remote
# configuration is also replaced by a pipe while the game runs, since the game looks at it during play.
# Permission cases run the game as an unprivileged user (as root, through setpriv), since root reads any file.
# Usage: tools/odd-files.sh [--long]   (the long form also replaces the files in a window run)
source "$(dirname "$0")/lib.sh"
LONG=0
[ "${1:-}" = "--long" ] && LONG=1
JOBS="${VARNHOLT_JOBS:-4}"
build_game
WORK="$(mktemp -d /tmp/varnholt-odd-XXXXXX)"
chmod 755 "$WORK"
trap 'rm -rf "$WORK"' EXIT
copy_build "$WORK/game"
chmod -R a+rX "$WORK/game"
export DLL="$WORK/game/Varnholt.Desktop.dll" WORK

# A good save and statistics to start from, made once.
mkdir -p "$WORK/seed"
dotnet "$DLL" --headless --autoplay --frames 1500 --seed 4 --data-dir "$WORK/seed" >/dev/null 2>&1
[ -s "$WORK/seed/save.alf" ] || { echo "odd-files: the first run wrote no save"; exit 1; }

FILES=(save.alf save.alf.bak save.alf.tmp stats.json stats.json.tmp progress.json progress.json.tmp remote-config.json ads.json analytics.jsonl varnholt.log varnholt.lock)
KINDS=(pipe link-to-pipe folder link-to-nothing empty link-to-device)
# The game's own backup, log, lock, events and temporary files: it may replace what it finds there.
REPLACEABLE=" save.alf.bak save.alf.tmp stats.json.tmp progress.json.tmp varnholt.log varnholt.lock analytics.jsonl settings.json.tmp "

one_case() { # one_case MODE FILE KIND: MODE is headless, window, during or user
  local mode="$1" file="$2" kind="$3" d="$WORK/case-$1-$2-$3"
  rm -rf "$d"; mkdir -p "$d"; cp "$WORK/seed/save.alf" "$WORK/seed/save.alf.bak" "$d/" 2>/dev/null || true
  local at="$d/$file"
  if [ "$mode" != during ]; then
    rm -rf "$at"
    case "$kind" in
      pipe) mkfifo "$at" ;;
      link-to-pipe) mkfifo "$d/the-pipe"; ln -s "$d/the-pipe" "$at" ;;
      folder) mkdir "$at" ;;
      link-to-nothing) ln -s "$d/nothing-here" "$at" ;;
      empty) : >"$at" ;;
      link-to-device) ln -s /dev/zero "$at" ;;
      unreadable) cp "$WORK/seed/save.alf" "$at"; [ "$file" = save.alf ] || echo '{}' >"$at"; chmod 000 "$at" ;;
      folder-unwritable) : ;;
    esac
  fi
  local before; before="$(stat -c %F "$at" 2>/dev/null || echo none)"
  local run=(dotnet "$DLL") code
  if [ "$mode" = user ]; then
    chown -R 65534:65534 "$d"
    [ "$kind" = folder-unwritable ] && chmod 555 "$d"
    [ "$(id -u)" = 0 ] && run=(setpriv --reuid=65534 --regid=65534 --clear-groups env HOME=/tmp DOTNET_CLI_HOME=/tmp dotnet "$DLL")
  fi
  set +e
  case "$mode" in
    show) timeout 30 "${run[@]}" --show-save --data-dir "$d" >/dev/null 2>"$d.err" ;;
    window) timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}" --frames 30 --data-dir "$d" >/dev/null 2>"$d.err" ;;
    during)
      timeout 60 "${run[@]}" --headless --autoplay --frames 30000 --data-dir "$d" >/dev/null 2>"$d.err" &
      local pid=$!
      sleep 1; rm -f "$at"; mkfifo "$at"; before="fifo"
      wait "$pid" ;;
    *) timeout 60 "${run[@]}" --headless --autoplay --frames 1500 --data-dir "$d" >/dev/null 2>"$d.err" ;;
  esac
  code=$?
  set -e
  local after; after="$(stat -c %F "$at" 2>/dev/null || echo none)"
  local what="$mode $file $kind"
  local said; said="$(head -c 300 "$d.err" | tr '\n' ' ')"
  if [ "$code" = 124 ]; then echo "FAIL $what: hung (killed after its time bound)"; return; fi
  local allowed=" 0 6 7 "
  [ "$mode" = show ] && allowed=" 0 1 3 "
  case "$allowed" in *" $code "*) ;; *) echo "FAIL $what: exit $code: $said"; return ;; esac
  if grep -qE "Unhandled exception|^ +at " "$d.err"; then echo "FAIL $what: a stack trace: $said"; return; fi
  if [ "$after" != "$before" ] && [[ "$REPLACEABLE" != *" $file "* ]]; then echo "FAIL $what: the $before became $after"; return; fi
  printf 'ok   %-9s %-19s %-17s exit %s  %s\n' "$mode" "$file" "$kind" "$code" "${said:0:150}"
  rm -rf "$d" "$d.err"
}
export -f one_case
export REPLACEABLE

{
  for f in "${FILES[@]}"; do for k in "${KINDS[@]}"; do echo "headless $f $k"; done; done
  if command -v xvfb-run >/dev/null; then
    for k in "${KINDS[@]}"; do echo "window settings.json $k"; done
    if [ "$LONG" = 1 ]; then for f in "${FILES[@]}"; do for k in "${KINDS[@]}"; do echo "window $f $k"; done; done; fi
  fi
  for k in "${KINDS[@]}"; do echo "show save.alf $k"; done
  echo "during remote-config.json pipe"
  for f in save.alf stats.json remote-config.json ads.json; do echo "user $f unreadable"; done
  echo "user . folder-unwritable"
} | xargs -P "$JOBS" -L 1 bash -c 'one_case "$@"' _ 2>/dev/null | sort >"$WORK/results"
cat "$WORK/results"
cases="$(wc -l <"$WORK/results")"
failed="$(grep -c '^FAIL' "$WORK/results" || true)"
echo "odd files: $cases cases, $failed failed"
[ "$failed" -eq 0 ]
