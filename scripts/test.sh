#!/usr/bin/env bash
# Builds Trakora and runs every test project, the window smoke tests under a virtual X server.
# Installs what the tests need on a fresh Debian machine (xvfb, xauth) when run as root.
# Prints "N passed, N failed" on its own line and exits non-zero on any failure.
set -uo pipefail
cd "$(dirname "$0")/.."

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ]; then
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null 2>&1 || true
    apt-get install -y -qq "${need[@]}" >/dev/null 2>&1 || echo "warning: could not install ${need[*]}" >&2
  else
    echo "warning: ${need[*]} missing; window tests will be skipped (install them with apt-get)" >&2
  fi
fi

log=$(mktemp)
if ! dotnet build Trakora.sln -c Release -nologo -v q 2>&1 | tee "$log" | grep -E "error|Error" ; then :; fi
if ! grep -q " 0 Error(s)" "$log"; then
  echo "build failed" >&2
  echo "0 passed, 1 failed"
  exit 1
fi

runner=()
if command -v xvfb-run >/dev/null 2>&1; then runner=(xvfb-run -a -s "-screen 0 1280x720x24"); fi

out=$(mktemp)
"${runner[@]}" dotnet test Trakora.sln -c Release --no-build -nologo 2>&1 | tee "$out"
rc=${PIPESTATUS[0]}

passed=0; failed=0
while read -r f p; do passed=$((passed + p)); failed=$((failed + f)); done < <(
  grep -E "(Passed|Failed)! +- +Failed: +[0-9]+, +Passed: +[0-9]+" "$out" \
  | sed -E 's/.*Failed: +([0-9]+), +Passed: +([0-9]+).*/\1 \2/')
projects=$(grep -cE "(Passed|Failed)! +- +Failed:" "$out" || true)
expected=$(find tests -name '*.Tests.csproj' | wc -l)
if [ "$projects" -lt "$expected" ]; then
  echo "only $projects of $expected test projects reported results" >&2
  failed=$((failed + expected - projects))
fi
echo "$passed passed, $failed failed"
if [ "$rc" -ne 0 ] || [ "$failed" -ne 0 ]; then exit 1; fi
exit 0
