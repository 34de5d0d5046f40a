#!/usr/bin/env bash
# Builds and starts Snowyard; any options are passed to the game (try --help).
# The build is compiled ahead of time (ReadyToRun) for this machine, so the game starts and plays its first
# seconds without waiting for the JIT; it lands where a plain Release build does.
set -euo pipefail
cd "$(dirname "$0")"
if [ -f .ci/install-desktop-deps.sh ] && [ "${SNOWYARD_SKIP_DEPS:-0}" != "1" ]; then
  bash .ci/install-desktop-deps.sh
fi
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
rid=$(dotnet --info | awk '/^ *RID:/ { print $2; exit }')
out=src/Snowyard.Desktop/bin/Release/net10.0
stamp="$out/.publish-stamp"
# The publish is skipped when nothing it is made from changed since the last one: the stamp is a hash over
# every source file's path, size and time, the machine's runtime and the program it left (so a plain build
# into the same folder since then counts as a change).
sources_hash() {
  {
    echo "${rid:-linux-x64}"
    find src Directory.Build.props Directory.Packages.props global.json -type f \
      -not -path '*/bin/*' -not -path '*/obj/*' -printf '%p %s %T@\n' | LC_ALL=C sort
    if [ -f "$out/snowyard.dll" ]; then stat -c '%s %Y' "$out/snowyard.dll"; fi
  } | sha256sum | cut -d' ' -f1
}
if [ -f "$out/snowyard.dll" ] && [ -f "$stamp" ] && [ "$(cat "$stamp")" = "$(sources_hash)" ]; then
  :
else
  dotnet publish src/Snowyard.Desktop -c Release -r "${rid:-linux-x64}" --self-contained false \
    -p:PublishReadyToRun=true -o "$out" -v quiet -nologo
  sources_hash > "$stamp"
fi
# Not exec'd: the game runs as a process of its own, so its start-up figures (--frame-times) count from its start.
dotnet "$out/snowyard.dll" "$@"
