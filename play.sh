#!/usr/bin/env bash
# Starts the local servers, then the hall client in a window; stops the servers when the window closes.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Hall.sln -c Release --nologo -v quiet
dotnet run --no-build -c Release --project server &
server=$!
trap 'kill $server 2>/dev/null || true' EXIT
sleep 2
# The hall in its window: the start scene's logos, then the login scene, which checks the app version
# against the local web API. Extra arguments go to the app (e.g. --size 1600x900, --font FILE).
dotnet run --no-build -c Release --project app -- "$@"
