#!/usr/bin/env bash
# Full or read-only disk: saving into a full data folder (a small tmpfs filled to the last byte) and into a read-only
# one (that tmpfs remounted read-only) in a running game scene logs the failure, keeps the old save intact and keeps
# the game running. Mounting needs root (`id -u` is 0) and a machine that allows it; otherwise the full disk falls back
# to a read-only folder, and the read-only one is made with chmod (or the immutable attribute as root).
# Usage: tools/disk-full.sh
source "$(dirname "$0")/lib.sh"
cd "$ROOT"
echo "disk-full: running as uid $(id -u)"
dotnet test tests/Varnholt.Tests -c Release -nologo --filter "FullyQualifiedName~DiskFailureTests" \
  --logger "console;verbosity=detailed" 2>&1 | tee /tmp/varnholt-disk-full.log | grep -E "^ *(full|read-only): |Passed!|Failed!|Error Message" -A2
grep -q "Passed!" /tmp/varnholt-disk-full.log
