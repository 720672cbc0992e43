#!/usr/bin/env bash
# Runs every test of the solution. Without a display the run goes under a virtual screen
# (when xvfb-run exists) so the window smoke test can start the real program.
set -euo pipefail
cd "$(dirname "$0")/.."

if [ -z "${DISPLAY:-}" ] && [ -z "${KELVARON_UNDER_XVFB:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  export KELVARON_UNDER_XVFB=1
  exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$@"
fi

log=$(mktemp)
trap 'rm -f "$log"' EXIT
set +e
dotnet test Kelvaron.slnx -c Release --nologo "$@" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
set -e

# One closing line for the whole run, summed over the test projects.
awk '
  /(Passed|Failed)!.*Failed:.*Passed:/ {
    for (i = 1; i <= NF; i++) {
      if ($i == "Failed:")  { f += $(i+1) + 0 }
      if ($i == "Passed:")  { p += $(i+1) + 0 }
      if ($i == "Skipped:") { s += $(i+1) + 0 }
    }
  }
  END { printf "%d passed, %d failed, %d skipped\n", p, f, s }
' "$log"
exit "$status"
