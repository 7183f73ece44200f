#!/usr/bin/env bash
# Start-up to the first shown frame, side by side with a bare Raylib-cs window (tools/peers/BareWindow) built the same
# way: the JIT build (Varnholt.Desktop --frames 1) against the bare window's JIT build, and the native player build
# (dist/linux-x64) against the bare window's native build. Each run is timed from just before the process starts to
# the first-frame stamp it prints, both read on the monotonic clock; the runs alternate, and the medians are compared.
# Prints one line per figure with its target; exits 1 when a target is missed.
# Usage: tools/startup-bench.sh [ROUNDS]   (default 15; needs a display or xvfb-run)
source "$(dirname "$0")/lib.sh"
rounds="${1:-15}"
build_game
"$ROOT/tools/player-build.sh" linux-x64 >/dev/null
PEER="$ROOT/tools/peers/BareWindow"
dotnet build "$PEER" -c Release -nologo -v quiet >/dev/null
dotnet publish "$PEER" -c Release -r linux-x64 -o "$PEER/bin/native" -nologo -v quiet >/dev/null
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
cat >"$work/time.py" <<'PY'
import os, statistics, subprocess, sys, time
rounds, work = int(sys.argv[1]), sys.argv[2]
programs = {
    "game_jit": [sys.argv[3], "--frames", "1", "--first-frame-stamp", "--data-dir", os.path.join(work, "jit")],
    "bare_jit": [sys.argv[4]],
    "game_native": [sys.argv[5], "--frames", "1", "--first-frame-stamp", "--data-dir", os.path.join(work, "native")],
    "bare_native": [sys.argv[6]],
}
times = {name: [] for name in programs}
for r in range(rounds + 1):
    for name, cmd in programs.items():
        start = time.monotonic_ns()
        out = subprocess.run(cmd, capture_output=True, text=True)
        stamp = [l for l in out.stdout.splitlines() if l.startswith("first_frame_stamp: ")]
        if out.returncode != 0 or not stamp:
            sys.exit(f"{name} did not show a frame (exit {out.returncode}): {out.stderr.strip()[-400:]}")
        if r > 0:  # the first round only fills the disk cache
            times[name].append((int(stamp[0].split()[1]) - start) / 1e6)
med = {n: statistics.median(t) for n, t in times.items()}
for n, t in times.items():
    print(f"# {n}: median {med[n]:.0f} ms, {min(t):.0f} to {max(t):.0f} ms over {len(t)} runs")
failed = False
for game, bare, factor in (("game_jit", "bare_jit", 1.5), ("game_native", "bare_native", 1.2)):
    limit = factor * med[bare]
    met = med[game] <= limit
    failed |= not met
    print(f"startup_first_frame_ms_{game.split('_')[1]}: {med[game]:.0f} ms, {med[game] / med[bare]:.2f} x the bare window's {med[bare]:.0f} ms "
          f"(target: <= {factor} x = {limit:.0f} ms, {'met' if met else 'missed'})")
sys.exit(1 if failed else 0)
PY
args=("$work/time.py" "$rounds" "$work" "$BUILD_DIR/Varnholt.Desktop" "$PEER/bin/Release/net10.0/BareWindow" "$ROOT/dist/linux-x64/Varnholt.Desktop" "$PEER/bin/native/BareWindow")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x720x24" python3 "${args[@]}"
else
  python3 "${args[@]}"
fi
