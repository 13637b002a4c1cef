#!/usr/bin/env bash
# Start-up side by side: the README's `dotnet run` against the published release folder, timed in one
# run by the game's own --time-start (start to the menu's first frame, the menu's switch to a level's
# first frame). Rounds take the ways of starting in turn, so a busy machine slows them all alike; the
# table gives medians and each one's ratio to `dotnet run`. Needs a display (DISPLAY, e.g. Xvfb).
#
#   bench/startup.sh [ROUNDS]        (default 5)
#
# Ways of starting:
#   dotnet run          the README's play command (its build is brought up to date first, not timed)
#   dotnet Savanna.dll  the same Release build started without dotnet run's build check
#   folder, JIT         the self-contained folder with nothing compiled ahead of time
#   folder, ReadyToRun  the self-contained folder with ReadyToRun (what the Windows and macOS profiles make)
#   release             the linux-x64 profile's folder: native AOT
set -euo pipefail
cd "$(dirname "$0")/.."
rounds="${1:-5}"
if [ -z "${DISPLAY:-}" ]; then echo "startup.sh: set DISPLAY (e.g. start Xvfb :99 and DISPLAY=:99)" >&2; exit 2; fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

publish() {
  local name="$1"; shift
  dotnet publish src/Savanna.Desktop -c Release -p:PublishProfile=linux-x64 -p:PublishDir="$work/$name/" "$@" -v q -nologo >"$work/$name.log" 2>&1 \
    || { cat "$work/$name.log" >&2; exit 1; }
}
echo "building (not timed)..." >&2
publish release
publish r2r -p:PublishAot=false
publish jit -p:PublishAot=false -p:PublishReadyToRun=false
# Last, so that dotnet run finds its build up to date.
dotnet build src/Savanna.Desktop -c Release -v q -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }

names=("dotnet run" "dotnet Savanna.dll" "folder, JIT" "folder, ReadyToRun" "release (native AOT)")
run_way() {
  case "$1" in
    0) dotnet run --project src/Savanna.Desktop -c Release -- "${@:2}" ;;
    1) dotnet src/Savanna.Desktop/bin/Release/net10.0/Savanna.dll "${@:2}" ;;
    2) "$work/jit/Savanna" "${@:2}" ;;
    3) "$work/r2r/Savanna" "${@:2}" ;;
    4) "$work/release/Savanna" "${@:2}" ;;
  esac
}

: >"$work/times"
for ((r = 1; r <= rounds; r++)); do
  for w in 0 1 2 3 4; do
    data="$work/data-$r-$w"
    launched=$(date +%s%3N)
    line=$(run_way "$w" --data-dir "$data" --time-start 2>/dev/null | grep '^start-up times:' || true)
    if [ -z "$line" ]; then echo "startup.sh: '${names[$w]}' printed no times" >&2; exit 1; fi
    shown=$(sed -E 's/.*menu-shown-unix-ms=([0-9]+).*/\1/' <<<"$line")
    inner=$(sed -E 's/.*start-to-menu-ms=([0-9]+).*/\1/' <<<"$line")
    level=$(sed -E 's/.*menu-to-level-ms=([0-9]+).*/\1/' <<<"$line")
    longest=$(sed -E 's/.*longest-level-frame-ms=([0-9.]+).*/\1/' <<<"$line")
    echo "$w $((shown - launched)) $inner $level $longest" >>"$work/times"
    echo "round $r ${names[$w]}: launch to menu $((shown - launched)) ms, process to menu $inner ms, menu to level $level ms, longest level frame $longest ms" >&2
  done
done

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
col() { awk -v w="$1" -v c="$2" '$1 == w { print $c }' "$work/times" | median; }

echo
echo "Start-up, $rounds rounds, medians in ms ($(nproc) cores; × = this way's time / dotnet run's)"
echo
echo "| way of starting | launch to menu | × | process start to menu | × | menu to level | × | longest of the next 60 level frames |"
echo "|---|---:|---:|---:|---:|---:|---:|---:|"
base_launch=$(col 0 2); base_inner=$(col 0 3); base_level=$(col 0 4)
for w in 0 1 2 3 4; do
  l=$(col "$w" 2); i=$(col "$w" 3); v=$(col "$w" 4); f=$(col "$w" 5)
  awk -v n="${names[$w]}" -v l="$l" -v i="$i" -v v="$v" -v f="$f" -v bl="$base_launch" -v bi="$base_inner" -v bv="$base_level" \
    'BEGIN { printf "| %s | %d | %.2f | %d | %.2f | %d | %.2f | %.0f |\n", n, l, l / bl, i, i / bi, v, v / bv, f }'
done
echo
du -sh "$work/release" "$work/r2r" | awk '{ sub(".*/", "", $2); printf "folder size: %s %s\n", $2, $1 }'
