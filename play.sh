#!/usr/bin/env bash
# Starts the local servers, then the hall client in a window; stops the servers when the window closes.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Hall.sln -c Release --nologo -v quiet
dotnet run --no-build -c Release --project server &
server=$!
trap 'kill $server 2>/dev/null || true' EXIT
sleep 2
# The hall's own screens (sign-in, lobby, games) are not built yet; until they are, the window shows
# the UI gallery, and the servers can be tried by hand (see the README).
dotnet run --no-build -c Release --project app -- --gallery "$@"
