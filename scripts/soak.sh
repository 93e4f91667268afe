#!/usr/bin/env bash
# A long soak: seeded random play of every scene of the content folder, headless, several seeds each.
# usage: scripts/soak.sh [MINUTES] [SEEDS] [PARALLEL]   (defaults: 10 minutes, seeds 1-5, 3 at a time)
# Prints one SOAK line per run (with the first problems under it), then the totals; exits 1 on any problem.
set -euo pipefail
minutes="${1:-10}"
seeds="${2:-5}"
parallel="${3:-3}"
root="$(cd "$(dirname "$0")/.." && pwd)"
dotnet build "$root/src/KunaiRun" -c Release --nologo -v quiet -warnaserror >/dev/null
game="$root/src/KunaiRun/bin/Release/net10.0/KunaiRun.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
for file in "$root"/content/scenes/*.json; do
    scene="$(basename "$file" .json)"
    [ "$scene" = build ] && continue
    for seed in $(seq 1 "$seeds"); do echo "$scene $seed"; done
done | xargs -P "$parallel" -n 2 sh -c '
    work="$1" game="$2" minutes="$3" scene="$4" seed="$5"
    out="$work/$scene-$seed.txt"
    dotnet "$game" --scene "$scene" --headless --autoplay --random --minutes "$minutes" --seed "$seed" --data-dir "$work/data-$scene-$seed" >"$out" 2>&1 || true
    if grep -q "^SOAK " "$out"; then sed -n "/^SOAK /,\$p" "$out" | grep -E "^(SOAK |  )"
    else echo "SOAK scene=$scene seed=$seed ended early, problems=1:"; tail -n 3 "$out" | sed "s/^/  /"; fi
' _ "$work" "$game" "$minutes" | tee "$work/all.txt"
runs=$(grep -c '^SOAK ' "$work/all.txt" || true)
bad=$(grep '^SOAK ' "$work/all.txt" | grep -vc ' problems=0$' || true)
deaths=$(grep -o ' deaths=[0-9]*' "$work/all.txt" | cut -d= -f2 | awk '{ n += $1 } END { print n + 0 }')
ends=$(grep -o ' ends=[0-9]*' "$work/all.txt" | cut -d= -f2 | awk '{ n += $1 } END { print n + 0 }')
echo "soak: $runs runs of $minutes game minutes, $deaths deaths, $ends level ends, $bad runs with problems"
[ "$bad" -eq 0 ]
