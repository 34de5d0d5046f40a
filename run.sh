#!/usr/bin/env bash
# Builds and starts Snowyard; any options are passed to the game (try --help).
set -euo pipefail
cd "$(dirname "$0")"
if [ -f .ci/install-desktop-deps.sh ] && [ "${SNOWYARD_SKIP_DEPS:-0}" != "1" ]; then
  bash .ci/install-desktop-deps.sh
fi
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Snowyard.Desktop -c Release -v quiet -nologo
exec dotnet src/Snowyard.Desktop/bin/Release/net10.0/snowyard.dll "$@"
