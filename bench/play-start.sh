#!/usr/bin/env bash
# Times ./play.sh on a built tree to the login panel, against its budget of 3 s:
#   bench/play-start.sh [RUNS] [--check]
# Each of RUNS runs (3 unless given) is "./play.sh --free-ports --quit-at-login": the app ends at the first
# frame drawn with the login panel on it and prints how long its own start took. The figure is the time from
# the script's start to that line; beside it, when the script's messages came (a build, the packs, the
# servers' ports). With --check it then shows that the up-to-date checks still see changes: a comment added to
# a content file rebuilds and repacks, one added to a source file rebuilds without repacking, and nothing
# changed does neither (each file is put back as it was, so the tree ends rebuilt from its own sources).
# Runs under Xvfb of its own when no display is set.
set -euo pipefail
cd "$(dirname "$0")/.."
budget_ms=3000
runs=3
check=0
for arg in "$@"; do
    case "$arg" in
        --check) check=1 ;;
        [0-9]*) runs=$arg ;;
        *) echo "usage: bench/play-start.sh [RUNS] [--check]" >&2; exit 2 ;;
    esac
done

xvfb=
cleanup() {
    if [[ -n "$xvfb" ]]; then kill "$xvfb" 2>/dev/null || true; fi
    if [[ -n "${restore:-}" ]]; then cp "$restore" "$changed" && rm -f "$restore"; fi
}
trap cleanup EXIT
if [[ -z "${DISPLAY:-}" ]]; then
    while :; do
        n=$((RANDOM % 900 + 100))
        [[ -e /tmp/.X11-unix/X$n ]] || break
    done
    Xvfb ":$n" -screen 0 1366x768x24 -nolisten tcp 2>/dev/null &
    xvfb=$!
    for _ in $(seq 1 50); do [[ -e /tmp/.X11-unix/X$n ]] && break; sleep 0.1; done
    export DISPLAY=":$n"
fi

now_ms() { local t=${EPOCHREALTIME/./}; echo $((t / 1000)); }

# One run of ./play.sh to the login panel; prints its figures and leaves the messages it saw in $seen.
seen=
login_ms=
run_once() {
    local label=$1 start line at app=- ports=- build=- packs=- said=
    seen=
    login_ms=
    start=$(now_ms)
    while IFS= read -r line; do
        at=$(($(now_ms) - start))
        said+="$line"$'\n'
        case "$line" in
            "play.sh: building the packs"*) packs=$at; seen+=" packs" ;;
            "play.sh: building"*) build=$at; seen+=" build" ;;
            "play.sh: the local servers run"*) ports=$at ;;
            "hall: login panel shown "*) login_ms=$at; app=${line#hall: login panel shown }; app=${app%% ms*} ;;
        esac
    done < <(./play.sh --free-ports --quit-at-login 2>&1)
    if [[ -z "$login_ms" ]]; then
        printf '%s' "$said" | tail -n 20 >&2
        echo "$label: the login panel was not shown" >&2
        exit 1
    fi
    printf '%s: login panel at %5d ms (budget %d ms)   build from %s, packs from %s, ports at %s ms, the app'"'"'s own start %s ms\n' \
        "$label" "$login_ms" "$budget_ms" "$([[ $build == - ]] && echo - || echo "$build ms")" \
        "$([[ $packs == - ]] && echo - || echo "$packs ms")" "$ports" "$app"
}

echo "load average: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
# a first run brings the build and the packs up to date; the timed runs start from there
run_once "settle"
times=()
for i in $(seq 1 "$runs"); do
    run_once "run $i"
    times+=("$login_ms")
done
sorted=($(printf '%s\n' "${times[@]}" | sort -n))
median=${sorted[$((${#sorted[@]} / 2))]}
verdict=$([[ $median -le $budget_ms ]] && echo "within" || echo "OVER")
echo "median $median ms to the login panel, $verdict the budget of $budget_ms ms"

((check)) || exit 0

# expect WHAT LABEL: the last run saw exactly these messages (" build", " build packs" or "")
expect() {
    if [[ "$seen" != "$1" ]]; then
        echo "check failed: $2: expected '${1:- nothing}' but saw '${seen:- nothing}'" >&2
        exit 1
    fi
    echo "check passed: $2"
}
change() {
    changed=$1
    restore=$(mktemp)
    cp "$changed" "$restore"
    echo "// a change made by bench/play-start.sh --check" >>"$changed"
}
put_back() {
    cp "$restore" "$changed"
    rm -f "$restore"
    restore=
}

change content/Program.cs
run_once "content file changed"
expect " build packs" "a changed content file is rebuilt and repacked"
put_back
run_once "content file put back"
expect " build packs" "the content file put back is rebuilt and repacked"
change src/hall/login/LoginScene.cs
run_once "source file changed"
expect " build" "a changed source file is rebuilt, the packs kept"
put_back
run_once "source file put back"
expect " build" "the source file put back is rebuilt, the packs kept"
run_once "nothing changed"
expect "" "nothing changed: no build and no packs"
