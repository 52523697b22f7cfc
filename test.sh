#!/usr/bin/env bash
# Runs every test. Window tests need a display: without one, they run under Xvfb when xvfb-run exists.
set -uo pipefail
cd "$(dirname "$0")"

dotnet build Vorel.slnx -c Release -nologo -v quiet || exit 1

log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0

run() {
  "$@" -c Release --no-build -nologo --logger "console;verbosity=minimal" 2>&1 | tee -a "$log"
  [ "${PIPESTATUS[0]}" -eq 0 ] || status=1
}

run dotnet test tests/Platform.Tests/Platform.Tests.csproj
run dotnet test tests/Game.Tests/Game.Tests.csproj
run dotnet test tests/EndToEnd.Tests/EndToEnd.Tests.csproj

if [ -n "${DISPLAY:-}" ]; then
  run dotnet test tests/Window.Tests/Window.Tests.csproj
elif command -v xvfb-run >/dev/null 2>&1; then
  run xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test tests/Window.Tests/Window.Tests.csproj
else
  echo "No display and no xvfb-run: the window tests are skipped." >&2
  run dotnet test tests/Window.Tests/Window.Tests.csproj
fi

# One closing line over all test projects.
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -oE 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
[ "$failed" -eq 0 ] || status=1
echo "$passed passed, $failed failed, $skipped skipped"
exit $status
