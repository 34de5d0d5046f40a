#!/usr/bin/env bash
# Runs every test of Snowyard on a fresh machine: installs what the window tests need (a virtual
# screen, Mesa, fonts) when it is missing, restores the NuGet packages and runs the whole suite.
set -euo pipefail
cd "$(dirname "$0")"

if [ -x .ci/install-desktop-deps.sh ] || [ -f .ci/install-desktop-deps.sh ]; then
  bash .ci/install-desktop-deps.sh
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
dotnet restore Snowyard.sln
dotnet build Snowyard.sln --no-restore -c Debug

# The code is laid out as .editorconfig says (whitespace and style); this changes nothing, it only checks.
dotnet format Snowyard.sln --no-restore --verify-no-changes

# Every level file must load clean: each fault is printed with its file and field, and any stops the run.
dotnet src/Snowyard.Desktop/bin/Debug/net10.0/snowyard.dll --check-levels

log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
dotnet test Snowyard.sln --no-build -c Debug 2>&1 | tee "$log" || status=$?

# One closing line for the whole run, summed over the test assemblies.
awk '/(Passed|Failed)!/ {
       for (i = 1; i <= NF; i++) {
         if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1)
       }
     }
     END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
exit "$status"
