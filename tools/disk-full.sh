#!/usr/bin/env bash
# Full or read-only disk, end to end: the executable plays on a data folder that stops taking writes.
#   full:      a 256 KB tmpfs filled to the last byte with dd (where mounting is allowed: root, and not switched off
#              with VARNHOLT_NO_MOUNT=1); otherwise the kernel itself fails every write to the save's temporary file
#              and to the log with ENOSPC, through strace's fault injection (the game never writes through a path that
#              was there before, so /dev/full cannot be linked in). Checked: no crash and no stack trace, the log goes
#              quiet with one line, each failed save is counted and the run says so in one line and exits 7, the save
#              on disk is byte for byte the one before and still decodes, no temporary file is left; in a window the
#              game plays on.
#   read-only: that tmpfs remounted read-only (otherwise the folder made immutable as root, or without write
#              permission): the run says in one line that the folder cannot be used (exit 6) or that its saves failed
#              (exit 7), the save is untouched; in a window the game plays on without saving.
# The in-process half (DiskFailureTests) runs with the test suite.
# Usage: tools/disk-full.sh
source "$(dirname "$0")/lib.sh"
build_game
WORK="$(mktemp -d /tmp/varnholt-diskfull-XXXXXX)"
MOUNTS=()
cleanup() {
  for m in "${MOUNTS[@]}"; do umount -l "$m" 2>/dev/null || true; done
  chattr -R -i "$WORK" 2>/dev/null || true
  chmod -R u+w "$WORK" 2>/dev/null || true
  rm -rf "$WORK"
}
trap cleanup EXIT
failures=0
fail() { echo "FAIL $*"; failures=$((failures + 1)); }
game() { dotnet "$DLL" "$@"; }
window() { if command -v xvfb-run >/dev/null; then xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$DLL" "$@"; else echo "(no xvfb-run: window skipped)" >&2; return 0; fi; }

can_mount() {
  [ "$(id -u)" = 0 ] && [ "${VARNHOLT_NO_MOUNT:-0}" != 1 ] || return 1
  mkdir -p "$WORK/probe" && mount -t tmpfs -o size=64k tmpfs "$WORK/probe" 2>/dev/null && umount "$WORK/probe"
}

# fresh_folder NAME: D becomes a data folder (a tmpfs of its own when mounts are allowed) with one good save in it.
fresh_folder() {
  D="$WORK/$1"
  local d="$D"
  mkdir -p "$d"
  if [ "$MOUNTED" = 1 ]; then mount -t tmpfs -o size=256k tmpfs "$d"; MOUNTS+=("$d"); fi
  game --headless --autoplay --frames 1500 --seed 4 --data-dir "$d" >/dev/null 2>"$d.first.err" || { fail "$1: the first run failed: $(cat "$d.first.err")"; }
  [ -s "$d/save.alf" ] || fail "$1: the first run wrote no save"
  cp "$d/save.alf" "$d.good"
}

# check_after NAME DIR STDERR-FILE: the save is the good one, no temporary file, no stack trace.
check_after() {
  local name="$1" d="$2" err="$3"
  cmp -s "$d/save.alf" "$d.good" || fail "$name: the save changed"
  game --show-save --data-dir "$d" >/dev/null 2>&1 || fail "$name: the save does not decode"
  [ ! -e "$d/save.alf.tmp" ] || fail "$name: a temporary file is left"
  if grep -qE "Unhandled exception|^ +at " "$err"; then fail "$name: a stack trace: $(head -3 "$err")"; fi
}

MOUNTED=0
can_mount && MOUNTED=1
echo "disk-full: running as uid $(id -u), $([ "$MOUNTED" = 1 ] && echo "with tmpfs mounts" || echo "without mounts")"

# ---- full ----
fresh_folder full
if [ "$MOUNTED" = 1 ]; then
  dd if=/dev/zero of="$D/filler" bs=4k >/dev/null 2>&1 || true
  dd if=/dev/zero of="$D/filler2" bs=1 >/dev/null 2>&1 || true
  how="a 256 KB tmpfs filled to the last byte ($(df --output=avail -B1 "$D" | tail -1 | tr -d ' ') bytes free)"
  run_full() { game "$@"; }
  run_full_window() { window "$@"; }
else
  how="every write to save.alf.tmp and varnholt.log fails with ENOSPC (strace fault injection)"
  inject=(strace -f -qq -o /dev/null -P "$D/save.alf.tmp" -P "$D/varnholt.log" -e trace=write,pwrite64,pwritev -e inject=write,pwrite64,pwritev:error=ENOSPC)
  run_full() { "${inject[@]}" dotnet "$DLL" "$@"; }
  run_full_window() { if command -v xvfb-run >/dev/null; then xvfb-run -a -s "-screen 0 1280x720x24" "${inject[@]}" dotnet "$DLL" "$@"; fi; }
fi
echo "full: $how"
set +e
run_full --headless --autoplay --frames 2500 --seed 5 --data-dir "$D" >/dev/null 2>"$WORK/full.err"; code=$?
set -e
sed 's/^/  stderr: /' "$WORK/full.err"
[ "$code" = 7 ] || fail "full: exit $code, not 7"
grep -q "save(s) failed" "$WORK/full.err" || fail "full: no line about the failed saves"
grep -qi "no space left on device" "$WORK/full.err" || fail "full: the reason is not given"
[ "$(grep -c "cannot be written" "$WORK/full.err")" -le 1 ] || fail "full: the log complained more than once"
check_after full "$D" "$WORK/full.err"
set +e
run_full_window --scenario midwave --frames 30 --data-dir "$D" >/dev/null 2>"$WORK/full-window.err"; code=$?
set -e
[ "$code" = 0 ] || fail "full: the window run ended with $code: $(tail -3 "$WORK/full-window.err")"
check_after "full, window" "$D" "$WORK/full-window.err"
echo "full: headless exit 7 with one line per kind of failure, the save untouched; the window played on (exit $code)"

# ---- read-only ----
fresh_folder readonly
if [ "$MOUNTED" = 1 ]; then
  mount -o remount,ro "$D"; how="a tmpfs remounted read-only"
elif [ "$(id -u)" = 0 ] && chattr +i "$D" 2>/dev/null; then
  how="a folder marked immutable"
else
  chmod a-w "$D"; how="a folder without write permission"
fi
echo "read-only: $how"
set +e
game --headless --autoplay --frames 2500 --seed 5 --data-dir "$D" >/dev/null 2>"$WORK/ro.err"; code=$?
set -e
sed 's/^/  stderr: /' "$WORK/ro.err"
{ [ "$code" = 6 ] || [ "$code" = 7 ]; } || fail "read-only: exit $code, not 6 or 7"
[ "$(wc -l <"$WORK/ro.err")" -le 2 ] || fail "read-only: more than a line or two on stderr"
check_after read-only "$D" "$WORK/ro.err"
set +e
window --scenario midwave --frames 30 --data-dir "$D" >/dev/null 2>"$WORK/ro-window.err"; wcode=$?
set -e
[ "$wcode" = 0 ] || fail "read-only: the window run ended with $wcode: $(tail -3 "$WORK/ro-window.err")"
check_after "read-only, window" "$D" "$WORK/ro-window.err"
echo "read-only: headless exit $code, the save untouched; the window played on (exit $wcode)"

echo "disk-full: $failures failed"
[ "$failures" -eq 0 ]
