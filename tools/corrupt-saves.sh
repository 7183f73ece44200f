#!/usr/bin/env bash
# Corrupt saves: thousands of damaged save files through the game's save store; each must load or be reported as
# corrupt and moved aside, none may throw, hang (100 ms) or hold on to memory.
# Usage: tools/corrupt-saves.sh [--long]   (short form 2,000 inputs, as in the test suite; long form 100,000)
source "$(dirname "$0")/lib.sh"
[ "${1:-}" = "--long" ] && export VARNHOLT_CAMPAIGN=long
cd "$ROOT"
dotnet test tests/Varnholt.Tests -c Release -nologo --filter "FullyQualifiedName~CorruptSaveCampaignTests" \
  --logger "console;verbosity=detailed" 2>&1 | tee /tmp/varnholt-corrupt-saves.log | grep -E "corrupt saves \(|Passed!|Failed!|Error Message" -A3
grep -q "Passed!" /tmp/varnholt-corrupt-saves.log
