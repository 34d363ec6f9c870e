#!/usr/bin/env bash
# Runs every test of the hall: engine, system, servers and the window tests (which start Xvfb themselves).
# The tests are several test projects (tests/projects/), each its own process; `dotnet test` runs them side by
# side and prints each one's counts, and the last line here adds them up. The exit code is that of `dotnet test`:
# non-zero when any test failed or any test process did not finish.
set -euo pipefail
cd "$(dirname "$0")"
out=$(mktemp)
trap 'rm -f "$out"' EXIT
status=0
dotnet test Hall.sln -c Release --nologo "$@" | tee "$out" || status=$?
# "Passed!  - Failed:     0, Passed:   832, Skipped:     0, Total:   833, Duration: 1 m 35 s - Tests.Games.dll (net10.0)"
awk '/^(Passed|Failed)! +- Failed:/ {
         gsub(",", ""); n++; failed += $4; passed += $6; skipped += $8; total += $10
     }
     END { if (n) printf "All %d test assemblies: Failed: %d, Passed: %d, Skipped: %d, Total: %d\n", n, failed, passed, skipped, total }' "$out"
exit "$status"
