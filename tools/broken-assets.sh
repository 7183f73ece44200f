#!/usr/bin/env bash
# Broken data assets, end to end through the executable. Every kind of asset is made missing, malformed, of the
# wrong type and out of range in a private copy of the build:
#   game data (settings asset, level, enemy, weapon): the game refuses to start, exit code 2, one line on standard
#     error naming file, line and field, no stack trace;
#   configuration (ads configuration, remote configuration, settings file): the game runs on, exit code 0, and the
#     problem is in the log naming the file or the value; no stack trace anywhere. A missing settings file is a first
#     start (defaults, nothing to report); a missing remote configuration is logged as one without keys.
# Usage: tools/broken-assets.sh
source "$(dirname "$0")/lib.sh"
build_game
WORK="$(mktemp -d /tmp/varnholt-broken-XXXXXX)"
trap 'rm -rf "$WORK"' EXIT
failures=0
cases=0

# break FILE FIELD BREAKAGE: edits the first line holding "FIELD": <number> (or deletes the file).
break_file() {
  local file="$1" field="$2" breakage="$3" line
  if [ "$breakage" = missing ]; then rm -f "$file"; return; fi
  line="$(grep -n "\"$field\"[[:space:]]*:" "$file" | head -1 | cut -d: -f1)"
  [ -n "$line" ] || { echo "no field $field in $file" >&2; exit 1; }
  case "$breakage" in
    malformed) sed -i "${line}s/\(\"$field\"[[:space:]]*:[[:space:]]*\)[^,}]*/\112,,/" "$file" ;;
    "wrong type") sed -i "${line}s/\(\"$field\"[[:space:]]*:[[:space:]]*\)[^,}]*/\1\"fast\"/" "$file" ;;
    "out of range") sed -i "${line}s/\(\"$field\"[[:space:]]*:[[:space:]]*\)[^,}]*/\1-5/" "$file" ;;
  esac
  echo "$line"
}

report() {
  local ok="$1" what="$2" detail="$3"
  cases=$((cases + 1))
  if [ "$ok" = 1 ]; then printf 'ok    %-58s %s\n' "$what" "$detail"; else printf 'FAIL  %-58s %s\n' "$what" "$detail"; failures=$((failures + 1)); fi
}

# Game data: exit 2 and one clear line.
for asset in "Game Settings.json|BoostTime" "Levels/Level 03.json|baseInterval" "Enemies/Data/Brute.json|health" "Weapons/Turret Weapon.json|projectileVelocity"; do
  rel="${asset%%|*}"; field="${asset##*|}"
  for breakage in missing malformed "wrong type" "out of range"; do
    copy="$WORK/game"; rm -rf "$copy"; copy_build "$copy"
    line="$(break_file "$copy/Resources/$rel" "$field" "$breakage")"
    set +e
    dotnet "$copy/Varnholt.Desktop.dll" --headless --frames 60 --data-dir "$WORK/data-game" >"$WORK/out" 2>"$WORK/err"
    code=$?
    set -e
    msg="$(cat "$WORK/err")"
    ok=1
    [ "$code" -eq 2 ] || ok=0
    [ "$(wc -l <"$WORK/err")" -eq 1 ] || ok=0
    grep -q "   at " "$WORK/err" && ok=0
    name="$(basename "$rel" .json)"
    grep -q "$name" "$WORK/err" || ok=0
    if [ "$breakage" != missing ]; then
      grep -q ", line $line" "$WORK/err" || ok=0
      grep -q "field '[A-Za-z.]*$field'" "$WORK/err" || ok=0
    fi
    report "$ok" "game data: $rel $breakage" "exit $code: ${msg#Varnholt.Desktop: the game data is broken, the game cannot start: }"
  done
done

# Configuration: the game goes on and logs the problem.
run_config() {
  local what="$1" breakage="$2" mode="$3" copy="$4" data="$5" needle="$6"
  set +e
  if [ "$mode" = window ]; then
    xvfb-run -a dotnet "$copy/Varnholt.Desktop.dll" --frames 30 --data-dir "$data" >"$WORK/out" 2>"$WORK/err"
  else
    dotnet "$copy/Varnholt.Desktop.dll" --headless --frames 120 --data-dir "$data" >"$WORK/out" 2>"$WORK/err"
  fi
  local code=$?
  set -e
  local log="$data/varnholt.log" ok=1 seen
  [ "$code" -eq 0 ] || ok=0
  cat "$WORK/out" "$WORK/err" "$log" 2>/dev/null | grep -q "   at " && ok=0
  seen="$(grep -m1 -E "$needle" "$log" 2>/dev/null | cut -c1-150 || true)"
  # A missing settings file is an ordinary first start: defaults, nothing to report.
  if [ "$breakage" != missing ] || [ "$what" != "settings file" ]; then [ -n "$seen" ] || ok=0; fi
  report "$ok" "configuration: $what $breakage" "exit $code: ${seen:-nothing logged}"
}

for breakage in missing malformed "wrong type" "out of range"; do
  copy="$WORK/ads"; rm -rf "$copy" "$WORK/data-ads"; copy_build "$copy"
  break_file "$copy/Resources/Ads/ads.json" FillRate "$breakage" >/dev/null
  run_config "ads configuration" "$breakage" headless "$copy" "$WORK/data-ads" "ads\.json|Ads are unavailable"
done

copy="$WORK/plain"; rm -rf "$copy"; copy_build "$copy"
for breakage in missing malformed "wrong type" "out of range"; do
  data="$WORK/data-remote"; rm -rf "$data"; mkdir -p "$data"
  case "$breakage" in
    missing) ;;
    malformed) printf '{ "AD_Activity": "TRUE",, }\n' >"$data/remote-config.json" ;;
    "wrong type") printf '{ "AD_Activity": 5 }\n' >"$data/remote-config.json" ;;
    "out of range") printf '{ "AD_Activity": "SOMETIMES" }\n' >"$data/remote-config.json" ;;
  esac
  needle="remote-config\.json|AD_Activity"
  [ "$breakage" = "out of range" ] && needle="Ads switched off.*SOMETIMES"
  [ "$breakage" = missing ] && needle="remote configuration ready, without keys"
  run_config "remote configuration" "$breakage" headless "$copy" "$data" "$needle"
done

if command -v xvfb-run >/dev/null 2>&1; then
  for breakage in missing malformed "wrong type" "out of range"; do
    data="$WORK/data-settings"; rm -rf "$data"; mkdir -p "$data"
    printf '{\n  "MasterVolume": 0.5,\n  "Vsync": false\n}\n' >"$data/settings.json"
    break_file "$data/settings.json" MasterVolume "$breakage" >/dev/null
    run_config "settings file" "$breakage" window "$copy" "$data" "settings\.json"
  done
else
  echo "skip  settings file: needs xvfb-run for a window"
fi

echo "broken assets: $cases cases, $failures failed"
[ "$failures" -eq 0 ]
