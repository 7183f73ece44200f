#!/usr/bin/env bash
# Corrupt saves: damaged save files through the game's save store; each must load or be reported as corrupt and moved
# aside (an empty one is reported and left where it is), none may throw, hang or hold on to memory. Every different save
# that loads is then played as the game plays it (a headless run until its first wave ends) and printed with
# --show-save; the short form plays the first 12, the long form all of them. The suite's bound on one load is a generous 1,000 ms (a slow load is
# tried again) so that a loaded machine does not fail it; this script holds the slowest load against 100 ms.
# Usage: tools/corrupt-saves.sh [--long]   (short form 2,000 inputs, as in the test suite; long form 100,000)
source "$(dirname "$0")/lib.sh"
[ "${1:-}" = "--long" ] && export VARNHOLT_CAMPAIGN=long
LOG=/tmp/varnholt-corrupt-saves.log
run_tests CorruptSaveCampaignTests "$LOG" "^ *(corrupt saves \(|played )"
slowest="$(grep -oE "slowest load [0-9.]+ ms" "$LOG" | grep -oE "[0-9.]+")"
if awk -v s="$slowest" 'BEGIN { exit !(s < 100) }'; then
  echo "slowest load $slowest ms: within the 100 ms target"
else
  echo "slowest load $slowest ms: OVER the 100 ms target"
  exit 1
fi
