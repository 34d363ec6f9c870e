#!/usr/bin/env bash
# Runs every test of the hall: engine, system, servers and the window tests (which start Xvfb themselves).
set -euo pipefail
cd "$(dirname "$0")"
dotnet test Hall.sln -c Release --nologo "$@"
