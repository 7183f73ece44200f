#!/usr/bin/env bash
# Broken and stretched data files, end to end through the executable, each case in a private copy of the build:
#   game data (settings asset, levels, enemy types, weapons): missing, malformed, of the wrong type or out of range,
#     the game refuses to start: exit code 5, one line on standard error naming file, line and field, no stack trace;
#   every numeric field of the game data (the ranges table of docs/levels.md) set to the ends of its range and to the
#     extremes 0, 1e-30, 3e38, "NaN" (where JSON allows a string) and -0: a value in range starts the game, which plays
#     its first wave (exit 0, "Wave ended! Level_1, Wave_1" in the log, no error); a value out of range is refused as
#     above. A value in range that another field's rule depends on (a curve key's time moved past the last wave, a
#     swing shorter than its blow) may be refused by that rule instead, which is reported as such;
#   the ads override (ads.json in the data folder), each tuning field at the same values: the game plays on (exit 0);
#     a value out of range is logged with file, line and field and its default used, a string leaves ads unavailable;
#   stats.json, each field at the extremes, through one whole level: the game plays on, and the file is either taken
#     (the level is counted in it) or kept aside as stats.json.corrupt and started again, never a crash;
#   configuration (ads configuration, remote configuration, settings file) missing, malformed, of the wrong type or
#     out of range: the game runs on, exit code 0, and the problem is in the log naming the file or the value. A
#     missing settings file is a first start (defaults, nothing to report); a missing remote configuration is logged
#     as one without keys.
# Usage: tools/broken-assets.sh [--long]
#   short form: one file of each kind (the ones wave 1 of level 1 plays: Level 01, Grunt, Hero Weapon), the extremes
#   above; long form: every file of each kind, and also -1e-30, -3e38, 3e39, "Infinity", 2147483647 and 2147483648.
# VARNHOLT_JOBS sets how many cases run at once (default 4).
source "$(dirname "$0")/lib.sh"

# --- one case, run by the main script below as: broken-assets.sh --case WORK N ---------------------------------------

# The numeric field FIELD (a path of docs/levels.md's table) in FILE set to VALUE, layout and comments kept; prints the
# line. A curve's fields are those of its first key; a tangent the file lacks is added to that key.
edit_field() {
  perl -e '
    my ($file, $field, $value) = @ARGV;
    my @seg = grep { $_ ne "keys[]" } split /\./, $field;
    my $leaf = pop @seg;
    my $parent = @seg ? $seg[-1] : undef;
    open my $in, "<", $file or die "$file: $!"; my @l = <$in>; close $in;
    my ($start, $from) = (0, 0);
    if (defined $parent) {
      ($start) = grep { $l[$_] =~ /"\Q$parent\E"\s*:/ } 0 .. $#l;
      die "no \"$parent\" in $file\n" unless defined $start;
      $from = index($l[$start], "\"$parent\"");
    }
    for my $pass (0, 1) {
      for my $i ($start .. $#l) {
        my $at = $i == $start ? $from : 0;
        my $rest = substr($l[$i], $at);
        my $done = $pass == 0
          ? $rest =~ s/("\Q$leaf\E"\s*:\s*)(-?[0-9.eE+\-]+|"[^"]*")/$1$value/
          : $rest =~ s/("value"\s*:\s*-?[0-9.eE+\-]+)/$1, "$leaf": $value/;
        next unless $done;
        substr($l[$i], $at) = $rest;
        open my $out, ">", $file or die "$file: $!"; print $out @l; close $out;
        print $i + 1, "\n";
        exit 0;
      }
      last unless $leaf =~ /Tangent$/;
    }
    die "no \"$leaf\" in $file\n";
  ' -- "$@"
}

# in_range VALUE MIN MAX WHOLE [CURVE]: whether VALUE (the JSON text) is a number the field takes and in the range. A
# JSON string is never a number, but a curve's keys take "Infinity" and "-Infinity"; a whole number has no point or
# exponent.
in_range() {
  perl -e '
    my ($v, $lo, $hi, $whole, $curve) = @ARGV;
    $v = $1 if $curve && $v =~ /^"(-?Infinity)"$/;
    exit 1 if $v =~ /^"/;
    exit 1 if $whole && $v =~ /[.eE]/;
    exit !($v >= $lo && $v <= $hi);
  ' -- "$@"
}

# The JSON text of a probe: numbers as they are, "NaN" and the infinities as strings.
json_of() { case "$1" in NaN | Infinity | -Infinity | '"'*) printf '"%s"' "${1//\"/}" ;; *) printf '%s' "$1" ;; esac; }

# A private copy of the build: hard links to its files, a real copy of its Resources.
case_copy() {
  local to="$1"
  mkdir -p "$to"
  cp -al "$PRISTINE/." "$to/"
  rm -rf "$to/Resources"
  cp -r "$PRISTINE/Resources" "$to/Resources"
}

report() {
  local ok="$1" what="$2" detail="$3"
  if [ "$ok" = 1 ]; then printf 'ok    %-78s %s\n' "$what" "$detail"; else printf 'FAIL  %-78s %s\n' "$what" "$detail"; fi
}

run_game() { # DIR DATA ARGS...: runs the copy in DIR on data folder DATA; sets code, err, out
  local dir="$1" data="$2"
  shift 2
  set +e
  timeout 300 dotnet "$dir/Varnholt.Desktop.dll" --data-dir "$data" "$@" >"$dir/out" 2>"$dir/err"
  code=$?
  set -e
  out="$(cat "$dir/out")"
  err="$(cat "$dir/err")"
}

# Wave 1 was played to its end, or to the hero's fall in it (the level's result line); says which.
played_wave_1() {
  if grep -q "Wave ended! Level_1, Wave_1" "$1/data/varnholt.log" 2>/dev/null; then
    echo "played wave 1"
  elif grep -q "^level 1 lost: waves 0," "$1/out"; then
    echo "played wave 1 until the hero fell"
  else
    return 1
  fi
}

no_stack_trace() { ! cat "$@" 2>/dev/null | grep -q "   at "; }

# The field named in a refusal, as a pattern: "keys[]" matches any key.
field_pattern() { perl -e 'my $f = quotemeta shift; $f =~ s/keys\\\[\\\]/keys\\[[0-9]+\\]/g; print $f' -- "$1"; }

refused_as() { # FILE LINE PATTERN: the one line of $err refuses FILE at LINE (when given) naming a field matching PATTERN
  local file="$1" line="$2" pattern="$3"
  [ "$code" -eq 5 ] || return 1
  [ "$(printf '%s\n' "$err" | wc -l)" -eq 1 ] || return 1
  printf '%s' "$err" | grep -q "   at " && return 1
  printf '%s' "$err" | grep -qF "Resources/$file, line ${line}" || return 1
  printf '%s' "$err" | grep -qE "field '($pattern)'" || return 1
}

case_data() { # FILE FIELD MIN MAX WHOLE PROBE
  local file="$1" field="$2" min="$3" max="$4" whole="$5" probe="$6" dir="$CASE_DIR/game" value line
  case_copy "$dir"
  local path="$dir/Resources/$file"
  [ "$max" = attackLength ] && max="$(grep -oE '"attackLength"[[:space:]]*:[[:space:]]*[0-9.]+' "$path" | grep -oE '[0-9.]+$')"
  [ "$probe" = min ] && probe="$min"
  [ "$probe" = max ] && probe="$max"
  value="$(json_of "$probe")"
  line="$(edit_field "$path" "$field" "$value")"
  run_game "$dir" "$dir/data" --headless --autoplay --frames 3000
  local what="data: $file $field = $value" pattern curve
  pattern="$(field_pattern "$field")"
  curve="$(field_pattern "${field%%.keys\[\]*}")"
  local curve_field=0
  [[ "$field" == *"keys[]"* ]] && curve_field=1
  if in_range "$value" "$min" "$max" "$whole" "$curve_field"; then
    if [ "$code" -eq 0 ] && no_stack_trace "$dir/out" "$dir/err" "$dir/data/varnholt.log" \
      && played_wave_1 "$dir" && ! grep -q "^\[Error\]" "$dir/data/varnholt.log"; then
      report 1 "$what" "in range: $(played_wave_1 "$dir")"
      return
    fi
    # Rules that depend on the field: a key's time is part of its curve's reach, the tangents of its values, a type's
    # weights of its being a boss or not, a swing of its blow.
    local dependent=""
    case "$field" in
      *.time | *Tangent | *SpawnPercentageCurveByWaveIndex.keys\[\].value) dependent="$curve" ;;
      attackLength) dependent="attackHitTime" ;;
    esac
    if [ -n "$dependent" ] && refused_as "$file" "" "$dependent"; then
      report 1 "$what" "in range, refused by the rule that depends on it: ${err#*start: }"
      return
    fi
    report 0 "$what" "in range, but exit $code: ${err:-$(grep -m1 '^\[Error\]' "$dir/data/varnholt.log" || echo 'no wave ended')}"
  else
    # A string where a curve key wants a number is named by its curve.
    if refused_as "$file" "$line" "$pattern|$curve"; then
      report 1 "$what" "out of range: ${err#*start: }"
    else
      report 0 "$what" "out of range, but exit $code: ${err:-nothing on standard error}"
    fi
  fi
}

case_ads() { # FIELD MIN MAX WHOLE PROBE
  local field="$1" min="$2" max="$3" whole="$4" probe="$5" dir="$CASE_DIR/game" value
  [ "$probe" = min ] && probe="$min"
  [ "$probe" = max ] && probe="$max"
  value="$(json_of "$probe")"
  case_copy "$dir"
  mkdir -p "$dir/data"
  printf '{\n  "%s": %s\n}\n' "$field" "$value" >"$dir/data/ads.json"
  run_game "$dir" "$dir/data" --headless --autoplay --frames 3000
  local log="$dir/data/varnholt.log" what="ads override: $field = $value" ok=1 seen
  [ "$code" -eq 0 ] && no_stack_trace "$dir/out" "$dir/err" "$log" && played_wave_1 "$dir" >/dev/null || ok=0
  if in_range "$value" "$min" "$max" "$whole"; then
    grep -qE "Ads configuration:|Ads are unavailable" "$log" && ok=0
    seen="in range: taken, played wave 1"
  elif [[ "$value" == '"'* ]] || { [ "$whole" = 1 ] && { [[ "$value" =~ [.eE] ]] || ! in_range "$value" -2147483648 2147483647 1; }; }; then
    # Not a number of the field's kind: the file cannot be read, ads are unavailable, the game goes on.
    seen="$(grep -m1 "Ads are unavailable" "$log" || true)"
    printf '%s' "$seen" | grep -qF "ads.json, field '$field'" || ok=0
  else
    seen="$(grep -m1 "Ads configuration:" "$log" || true)"
    printf '%s' "$seen" | grep -qE "ads\.json, line 2, field '$field': must be .*; using the default" || ok=0
  fi
  report "$ok" "$what" "exit $code: ${seen:-nothing logged}"
}

# A sound statistics file with FIELD set to VALUE; whole counts are levelsWon, levelsLost, kills, bestWave.
stats_file() {
  local field="$1" value="$2" f
  printf '{\n'
  for f in levelsWon levelsLost kills heroDamage turretDamage meteorDamage goldEarned playTime bestWave; do
    local v=3
    [ "$f" = "$field" ] && v="$value"
    [ "$f" = turretDamage ] && v="[${v}, 1, 0, 0]"
    printf '  "%s": %s%s\n' "$f" "$v" "$([ "$f" = bestWave ] || echo ,)"
  done
  printf '}\n'
}

case_stats() { # FIELD PROBE
  local field="$1" value dir="$CASE_DIR/game"
  value="$(json_of "$2")"
  case_copy "$dir"
  mkdir -p "$dir/data"
  stats_file "$field" "$value" >"$dir/data/stats.json"
  cp "$dir/data/stats.json" "$dir/before.json"
  run_game "$dir" "$dir/data" --headless --autoplay --levels 1
  local log="$dir/data/varnholt.log" what="stats.json: $field = $value" ok=1 detail
  [ "$code" -eq 0 ] && no_stack_trace "$dir/out" "$dir/err" "$log" || ok=0
  local whole=0
  case "$field" in levelsWon | levelsLost | kills | bestWave) whole=1 ;; esac
  # What the file should be read as: whole counts in their type, the totals any number of at least 0.
  local max=1.7976931348623157e308
  [ "$whole" = 1 ] && max=2147483647
  [ "$field" = kills ] && max=9223372036854775807
  if in_range "$value" 0 "$max" "$whole"; then
    [ -e "$dir/data/stats.json.corrupt" ] && ok=0
    local won lost
    won="$(grep -oE '"levelsWon": -?[0-9]+' "$dir/data/stats.json" | grep -oE -- '-?[0-9]+$' || true)"
    lost="$(grep -oE '"levelsLost": -?[0-9]+' "$dir/data/stats.json" | grep -oE -- '-?[0-9]+$' || true)"
    # The one level played is counted once, as won or as lost; a count at the top stays there.
    perl -e '
      my ($field, $probe, $won, $lost) = @ARGV;
      exit 1 unless defined $lost && length $lost;
      my ($bw, $bl) = (3, 3);
      $bw = $probe if $field eq "levelsWon";
      $bl = $probe if $field eq "levelsLost";
      sub up { my $n = shift; $n >= 2147483647 ? 2147483647 : $n + 1 }
      exit !(($won == up($bw) && $lost == $bl) || ($won == $bw && $lost == up($bl)));
    ' -- "$field" "$value" "$won" "$lost" || ok=0
    detail="taken: levelsWon $won, levelsLost $lost after one level (${out%%,*})"
  else
    cmp -s "$dir/before.json" "$dir/data/stats.json.corrupt" || ok=0
    detail="$(grep -m1 -oE "stats\.json is unusable \([^)]*\)" "$log" || echo "not reported")"
    [ "$detail" = "not reported" ] && ok=0
  fi
  report "$ok" "$what" "exit $code: $detail"
}

if [ "${1:-}" = "--case" ]; then
  WORK="$2"
  PRISTINE="$WORK/pristine"
  IFS=$'\t' read -r -a args < <(sed -n "${3}p" "$WORK/cases.tsv")
  CASE_DIR="$WORK/case-$3"
  mkdir -p "$CASE_DIR"
  "case_${args[0]}" "${args[@]:1}" >"$CASE_DIR/report"
  rm -rf "$CASE_DIR/game"
  exit 0
fi

# --- the campaign --------------------------------------------------------------------------------------------------

LONG=0
[ "${1:-}" = "--long" ] && LONG=1
build_game
WORK="$(mktemp -d /tmp/varnholt-broken-XXXXXX)"
trap 'rm -rf "$WORK"' EXIT
PRISTINE="$WORK/pristine"
copy_build "$PRISTINE"
failures=0
cases=0

# The ranges table of docs/levels.md: file kind, field, from, to.
ranges() {
  awk -F'|' '/^## Ranges of the data/ { on = 1; next } /^## / { on = 0 } on && /^\| / && !/^\| File / {
    for (i = 2; i <= 5; i++) { gsub(/^ +| +$/, "", $i) } print $2 "\t" $3 "\t" $4 "\t" $5 }' "$ROOT/docs/levels.md"
}

probes=(min max 0 1e-30 3e38 NaN -0)
[ "$LONG" = 1 ] && probes+=(-1e-30 -3e38 3e39 Infinity 2147483647 2147483648)
files_of() {
  local kind="$1"
  if [ "$LONG" = 0 ]; then
    case "$kind" in
      "Game Settings") echo "Game Settings.json" ;;
      Levels) echo "Levels/Level 01.json" ;;
      Enemies/Data) echo "Enemies/Data/Grunt.json" ;;
      Weapons) echo "Weapons/Hero Weapon.json" ;;
    esac
  elif [ "$kind" = "Game Settings" ]; then
    echo "Game Settings.json"
  else
    (cd "$PRISTINE/Resources" && ls "$kind"/*.json)
  fi
}

: >"$WORK/cases.tsv"
while IFS=$'\t' read -r kind field min max; do
  whole=0
  [[ "$field" =~ MAX_LEVEL|SpawnWaveIndex|FailFirstLoads ]] && whole=1
  declare -A seen=()
  for probe in "${probes[@]}"; do
    # The ends of the range are probes too; each value once.
    [ "$probe" = min ] && probe="$min"
    [ "$probe" = max ] && [ "$max" != attackLength ] && probe="$max"
    [ -n "${seen[$probe]:-}" ] && continue
    seen[$probe]=1
    if [ "$kind" = Ads ]; then
      printf 'ads\t%s\t%s\t%s\t%s\t%s\n' "$field" "$min" "$max" "$whole" "$probe" >>"$WORK/cases.tsv"
      continue
    fi
    while read -r file; do
      printf 'data\t%s\t%s\t%s\t%s\t%s\t%s\n' "$file" "$field" "$min" "$max" "$whole" "$probe" >>"$WORK/cases.tsv"
    done < <(files_of "$kind")
  done
done < <(ranges)
stats_probes=(0 1e-30 3e38 NaN -0)
[ "$LONG" = 1 ] && stats_probes+=(2147483647 1.7976931348623157e308 -1)
for field in levelsWon levelsLost kills heroDamage turretDamage meteorDamage goldEarned playTime bestWave; do
  for probe in "${stats_probes[@]}"; do
    printf 'stats\t%s\t%s\n' "$field" "$probe" >>"$WORK/cases.tsv"
  done
done
total="$(wc -l <"$WORK/cases.tsv")"
echo "broken assets ($([ "$LONG" = 1 ] && echo long || echo short) form): $total field cases, ${VARNHOLT_JOBS:-4} at a time"
seq 1 "$total" | xargs -P "${VARNHOLT_JOBS:-4}" -I{} "$0" --case "$WORK" {} || true
for ((n = 1; n <= total; n++)); do
  cases=$((cases + 1))
  if [ -s "$WORK/case-$n/report" ]; then
    cat "$WORK/case-$n/report"
    grep -q '^FAIL' "$WORK/case-$n/report" && failures=$((failures + 1))
  else
    printf 'FAIL  case %s did not finish: %s\n' "$n" "$(sed -n "${n}p" "$WORK/cases.tsv" | tr '\t' ' ')"
    failures=$((failures + 1))
  fi
done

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

tally() {
  cases=$((cases + 1))
  [ "$1" = 1 ] || failures=$((failures + 1))
  report "$@"
}

# Game data: exit 5 and one clear line.
for asset in "Game Settings.json|BoostTime" "Levels/Level 03.json|baseInterval" "Enemies/Data/Brute.json|health" "Weapons/Turret Weapon.json|projectileVelocity"; do
  rel="${asset%%|*}"; field="${asset##*|}"
  for breakage in missing malformed "wrong type" "out of range"; do
    copy="$WORK/game"; rm -rf "$copy"; case_copy "$copy"
    line="$(break_file "$copy/Resources/$rel" "$field" "$breakage")"
    run_game "$copy" "$WORK/data-game" --headless --frames 60
    ok=1
    [ "$code" -eq 5 ] || ok=0
    [ "$(wc -l <"$copy/err")" -eq 1 ] || ok=0
    grep -q "   at " "$copy/err" && ok=0
    name="$(basename "$rel" .json)"
    grep -q "$name" "$copy/err" || ok=0
    if [ "$breakage" != missing ]; then
      grep -q ", line $line" "$copy/err" || ok=0
      grep -q "field '[A-Za-z.]*$field'" "$copy/err" || ok=0
    fi
    tally "$ok" "game data: $rel $breakage" "exit $code: ${err#Varnholt.Desktop: the game data is broken, the game cannot start: }"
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
  tally "$ok" "configuration: $what $breakage" "exit $code: ${seen:-nothing logged}"
}

for breakage in missing malformed "wrong type" "out of range"; do
  copy="$WORK/ads"; rm -rf "$copy" "$WORK/data-ads"; case_copy "$copy"
  break_file "$copy/Resources/Ads/ads.json" FillRate "$breakage" >/dev/null
  run_config "ads configuration" "$breakage" headless "$copy" "$WORK/data-ads" "ads\.json|Ads are unavailable"
done

copy="$WORK/plain"; rm -rf "$copy"; case_copy "$copy"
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
