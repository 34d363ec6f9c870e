#!/usr/bin/env bash
# Runs one end-to-end driver against the local servers and ends with its verdict as the exit code (0 passed,
# 1 failed): the servers on free ports, then the hall with the driver's switch, under Xvfb when no display
# is set. The driver's log lines go to standard output, the servers' log to the work folder it names, the
# driver's screenshots to drive-shots/<driver> or the folder DRIVE_SHOTS names (the last run's removed first).
#   ./drive.sh bjl [server options]      e.g. --bjl-phases 25,10,25, --bjl-fault payout; the servers deal the
#                                        baccarat rounds by the schedule that brings every outcome in any five
#                                        rounds (--bjl-deal blocks), which the driver's check of the payouts needs
#   ./drive.sh orbak [-orbakvisits 1,2] [-orbakshot WxH] [-orbakuser NAME] [server options]
#                                        e.g. --orbak-phases 12,2,8,4, --orbak-fault light
# The animal-wheel driver clicks a ready card: its game is installed in the run's fresh data folder first, as
# a finished download leaves it (the packs in the pack cache, the download marks in the settings).
set -euo pipefail
cd "$(dirname "$0")"
which="${1:-}"
[ $# -gt 0 ] && shift
server_args=()
case "$which" in
    bjl) app_args=(-bjlverify); server_args=(--bjl-deal blocks) ;;
    orbak) app_args=(-orbakverify) ;;
    *) echo "usage: ./drive.sh bjl|orbak [options]" >&2; exit 2 ;;
esac
while [ $# -gt 0 ]; do
    case "$1" in
        -orbakvisits|-orbakshot|-orbakuser) app_args+=("$1" "${2:?$1 needs a value}"); shift 2 ;;
        *) server_args+=("$1"); shift ;;
    esac
done

dotnet build Hall.sln -c Release --nologo -v quiet >/dev/null
work=$(mktemp -d "${TMPDIR:-/tmp}/drive-$which.XXXXXX")
mkdir -p "$work/packs" "$work/data"
shots=$(realpath -m "${DRIVE_SHOTS:-$PWD/drive-shots/$which}")
mkdir -p "$shots"
rm -f "$shots"/e2e_*.png "$shots"/panel_*.png
if [ "$which" = orbak ]; then
    dotnet content/bin/Release/net10.0/Content.dll --out "$work/built" >/dev/null
    mkdir -p "$work/data/Pack"
    cp "$work/built/11_0.p" "$work/built/11_1.p" "$work/data/Pack/"
    cat >"$work/data/settings.json" <<'JSON'
{"version":1,"entries":[{"k":"Game_Is_Down_11","t":"i","v":1},{"k":"Game_Is_Down_11_0","t":"i","v":1},{"k":"Game_Is_Down_11_1","t":"i","v":1}]}
JSON
fi
ports=()
for name in api web chatweb push bjl lh dx brnn chat selvat selvathandsel fenla pasik dorvo orbak poker; do
    ports+=(--port "$name=0")
done
# The servers keep their books in the run's work folder: every run starts with the test accounts as new.
dotnet server/bin/Release/net10.0/Server.dll --packs "$work/packs" --data "$work/books" "${ports[@]}" "${server_args[@]}" \
    >"$work/ports" 2>"$work/server.log" &
server=$!
trap 'kill $server 2>/dev/null || true; wait $server 2>/dev/null || true' EXIT
# the port lines end with "READY" once every service listens
for _ in $(seq 1 300); do
    grep -qx 'READY' "$work/ports" 2>/dev/null && break
    kill -0 $server 2>/dev/null || { cat "$work/server.log" >&2; exit 1; }
    sleep 0.1
done
grep -qx 'READY' "$work/ports" || { echo "drive: the servers reported no ports within 30 s" >&2; exit 1; }
hall=(--data "$work/data")
while read -r name port; do
    [ "$name" = READY ] && break
    hall+=(--port "$name=$port")
done <"$work/ports"
echo "drive: servers' log in $work/server.log" >&2
echo "drive: screenshots in $shots" >&2
run=(dotnet "$PWD/app/bin/Release/net10.0/HallApp.dll" "${hall[@]}" "${app_args[@]}")
if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 1366x768x24" "${run[@]}"); fi
set +e
(cd "$shots" && "${run[@]}")
code=$?
set -e
echo "drive: $which driver exit code $code" >&2
exit $code
