#!/usr/bin/env bash
# Full or read-only disk: saving into a full data folder and into a read-only one, in a running game scene, logs the
# failure, keeps the old save intact and keeps the game running. The full disk is a small tmpfs filled to the last byte
# and the read-only one that tmpfs remounted read-only; mounting needs root (`id -u` is 0) and a machine that allows
# it. The second pass does without mounts, as on a machine that forbids them: the full disk is then /dev/full (the
# save's temporary file links to it and every write fails with ENOSPC) and the read-only folder is made with chmod, or
# the immutable attribute as root. Each case prints how its disk was made.
# Usage: tools/disk-full.sh
source "$(dirname "$0")/lib.sh"
echo "disk-full: running as uid $(id -u)"
echo "-- with mounts where allowed"
run_tests DiskFailureTests /tmp/varnholt-disk-full.log "^ *(full|read-only): "
echo "-- without mounts"
VARNHOLT_NO_MOUNT=1 run_tests DiskFailureTests /tmp/varnholt-disk-full-nomount.log "^ *(full|read-only): "
