#!/usr/bin/env bash
# Starts the local servers, waits until they report the port of every service ("NAME PORT" lines), then
# runs the hall client in a window on those ports; stops the servers when the window closes.
#
#   ./play.sh [--free-ports] [APP FLAGS ...] [-- SERVER FLAGS ...]
#
# APP FLAGS go to the client (e.g. --size 1600x900, --font FILE, --data DIR); SERVER FLAGS after "--" go
# to the servers (e.g. --port api=18080, --seed 7, --data DIR). --free-ports puts every service on a free
# port, so that the hall can be played beside other servers on this machine. The servers keep their books
# (accounts, balances, sign-ins, the jackpot pool) between runs in their own folder under the user's data
# directory; "-- --data DIR" gives them another.
set -euo pipefail
cd "$(dirname "$0")"

app_args=()
server_args=()
while (($#)); do
    case "$1" in
        --) shift; server_args+=("$@"); break ;;
        --free-ports)
            shift
            for name in api web chatweb push selvat selvathandsel fenla pasik dorvo bjl lh dx brnn chat orbak poker; do
                server_args+=(--port "$name=0")
            done
            ;;
        *) app_args+=("$1"); shift ;;
    esac
done

# PLAY_SKIP_BUILD=1 runs what is built already (the tests run this script on their own build).
packs="$PWD/content/bin/packs"
if [[ "${PLAY_SKIP_BUILD:-}" != 1 ]]; then
    dotnet build Hall.sln -c Release --nologo -v quiet
    # The sub-game packs the local web site serves, built from content/.
    dotnet run --no-build -c Release --project content -- --out "$packs" >/dev/null
fi

# The servers' standard output carries only their "NAME PORT" lines; their log goes to standard error.
# The Fenla server starts its tides from the route file the tables ship with.
books="${XDG_DATA_HOME:-$HOME/.local/share}/hall-server"
exec 3< <(exec dotnet server/bin/Release/net10.0/Server.dll --packs "$packs" --data "$books" --fenla-tides "$PWD/src/resources/yu_regularList.txt" "${server_args[@]}")
server=$!
trap 'kill "$server" 2>/dev/null || true' EXIT

# Wait for the first line while the servers start (a few seconds); the lines of all services come
# together, so the list ends when no line follows for a moment.
ports=()
waited=0
while true; do
    status=0
    IFS=' ' read -r -t 1 name port <&3 || status=$?
    if ((status == 0)); then
        ports+=(--port "$name=$port")
        break
    fi
    if ((status <= 128)); then
        # the end of their output: the servers stopped
        echo "play.sh: the local servers stopped before they reported their ports (see their message above)." >&2
        echo "play.sh: when a port is taken (an old server still running?), stop that server, or run ./play.sh --free-ports" >&2
        exit 1
    fi
    if ((++waited >= 120)); then
        echo "play.sh: the local servers reported no ports within 120 s" >&2
        exit 1
    fi
done
while IFS=' ' read -r -t 2 name port <&3; do
    ports+=(--port "$name=$port")
done
echo "play.sh: the local servers run: ${ports[*]}" >&2

# The hall in its window: the start scene's logos, then the login scene, which checks the app version
# against the local web API.
dotnet app/bin/Release/net10.0/HallApp.dll "${ports[@]}" "${app_args[@]}"
