#!/usr/bin/env bash
# Soak: the headless autoplay (--headless --autoplay --levels N) in one process, watched from inside: no exception or
# error line, the managed heap after a full collection at the start of each level within 10 % of its figure at the
# reference level, every pool within its cap of idle objects, and the class-level event subscriber counts the same at
# every fresh game scene. Prints the heap figure of every level and the pools' highest counts.
# Usage: tools/soak.sh [--long]   (short form 8 levels, checked from level 3, as in the test suite; long form 30 levels,
#                                  checked from level 5)
source "$(dirname "$0")/lib.sh"
[ "${1:-}" = "--long" ] && export VARNHOLT_CAMPAIGN=long
run_tests SoakTests /tmp/varnholt-soak.log "^ *(soak \(|level +[0-9]+ \(|pool |heap from)"
