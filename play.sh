#!/usr/bin/env bash
# Builds what changed since the last run (the solution, the sub-game packs), starts the local servers, waits until
# they report the port of every service ("NAME PORT" lines, then "READY"), then runs the hall client in a window
# on those ports; stops the servers when the window closes.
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

# The build and the packs are redone only when what they are made from changed. A build's stamp lists every input
# file of the solution (its time, size and path: a file added, deleted, edited or given another time, even an
# older one, changes the list) and the programs this script runs; the build runs when the list differs from the
# one of the last successful build. The packs' stamp holds a digest of the pack builder as built (its own code,
# the engine and the libraries it runs on: the packs are a function of these alone, the same bytes on every run)
# and the list of the packs written; they are rebuilt when either differs. A failed build or pack run leaves no
# stamp, so the next run tries again.
packs="$PWD/content/bin/packs"
build_stamp="$PWD/obj/play-build.stamp"
pack_stamp="$PWD/content/bin/packs.stamp"
outputs=(app/bin/Release/net10.0 server/bin/Release/net10.0 content/bin/Release/net10.0)

# "time size path" of every file under the given files and folders (bin and obj left out), in a fixed order.
list_files() {
    find "$@" \( -name bin -o -name obj \) -prune -o -type f -printf '%T@ %s %p\n' 2>/dev/null | LC_ALL=C sort -u -k3
}

build_inputs() {
    local projects
    projects=$(grep -o '"[^"]*\.[a-z]*proj"' Hall.sln | tr -d '"' | tr '\\' / | xargs -r -n1 dirname | LC_ALL=C sort -u)
    # the solution, the shared build settings beside it, and every project's folder
    list_files $(find . -maxdepth 1 -type f \( -name '*.sln' -o -name '*.props' -o -name '*.targets' -o -iname global.json -o -iname nuget.config \)) $projects
    # the SDK that builds them
    ls "$(dirname "$(readlink -f "$(command -v dotnet)")")/sdk" 2>/dev/null || true
}

build_outputs() {
    find "${outputs[@]}" -maxdepth 1 -type f -name '*.dll' -printf '%T@ %s %p\n' 2>/dev/null | LC_ALL=C sort -k3
}

build_if_changed() {
    local inputs
    inputs=$(build_inputs)
    if [[ -f "$build_stamp" && "$(<"$build_stamp")" == "$inputs"$'\n'"$(build_outputs)" ]]; then return; fi
    echo "play.sh: building (sources changed since the last build)" >&2
    rm -f "$build_stamp"
    dotnet build Hall.sln -c Release --nologo -v quiet
    mkdir -p "$(dirname "$build_stamp")"
    printf '%s\n%s' "$inputs" "$(build_outputs)" >"$build_stamp"
}

pack_state() {
    (cd content/bin/Release/net10.0 && find . -maxdepth 1 -type f -print0 | LC_ALL=C sort -z | xargs -0 sha1sum)
    echo packs:
    if [[ -d "$packs" ]]; then list_files "$packs"; fi
}

pack_if_changed() {
    if [[ -f "$pack_stamp" && "$(<"$pack_stamp")" == "$(pack_state)" ]]; then return; fi
    # The sub-game packs the local web site serves, built from content/.
    echo "play.sh: building the packs (the pack builder changed since they were built)" >&2
    rm -f "$pack_stamp"
    dotnet content/bin/Release/net10.0/Content.dll --out "$packs" >/dev/null
    pack_state >"$pack_stamp"
}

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
if [[ "${PLAY_SKIP_BUILD:-}" != 1 ]]; then
    build_if_changed
    pack_if_changed
fi

# The servers' standard output carries their "NAME PORT" lines, then "READY" once every service listens; their
# log goes to standard error. The Fenla server starts its tides from the route file the tables ship with.
books="${XDG_DATA_HOME:-$HOME/.local/share}/hall-server"
exec 3< <(exec dotnet server/bin/Release/net10.0/Server.dll --packs "$packs" --data "$books" --fenla-tides "$PWD/src/resources/yu_regularList.txt" "${server_args[@]}")
server=$!
# on the way out the servers are stopped and waited for, so that their ports are free once the script returns
trap 'kill "$server" 2>/dev/null && wait "$server" 2>/dev/null || true' EXIT

# The servers take a few seconds at most to start; their list ends with its own line, so nothing is waited for
# after it.
ports=()
deadline=$((SECONDS + 120))
while true; do
    status=0
    IFS=' ' read -r -t "$((deadline > SECONDS ? deadline - SECONDS : 1))" name port <&3 || status=$?
    if ((status == 0)); then
        [[ "$name" == READY ]] && break
        ports+=(--port "$name=$port")
        continue
    fi
    if ((status <= 128)); then
        # the end of their output: the servers stopped
        echo "play.sh: the local servers stopped before they reported their ports (see their message above)." >&2
        echo "play.sh: when a port is taken (an old server still running?), stop that server, or run ./play.sh --free-ports" >&2
        exit 1
    fi
    echo "play.sh: the local servers reported no ports within 120 s" >&2
    exit 1
done
echo "play.sh: the local servers run: ${ports[*]}" >&2

# The hall in its window: the start scene's logos, then the login scene, which checks the app version
# against the local web API.
dotnet app/bin/Release/net10.0/HallApp.dll "${ports[@]}" "${app_args[@]}"
