#!/usr/bin/env bash
# Starts the local servers, then the hall client in a window; stops the servers when the window closes.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Hall.sln -c Release --nologo -v quiet
# The sub-game packs the local web site serves, built from content/.
packs="$PWD/content/bin/packs"
dotnet run --no-build -c Release --project content -- --out "$packs" >/dev/null
dotnet run --no-build -c Release --project server -- --packs "$packs" &
server=$!
trap 'kill $server 2>/dev/null || true' EXIT
sleep 2
# The hall in its window: the start scene's logos, then the login scene, which checks the app version
# against the local web API. Extra arguments go to the app (e.g. --size 1600x900, --font FILE).
dotnet run --no-build -c Release --project app -- "$@"
