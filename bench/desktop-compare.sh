#!/usr/bin/env bash
# The desktop's benchmark (a whole scripted match) and the bare reference scene, run one after
# the other several times, then the median of each figure and the ratio game / reference.
# Start-up is measured on the real game's menu, from a fresh and from a returning data folder,
# and on the reference scene (what opening a window alone costs on this machine).
#
#   bench/desktop-compare.sh [rounds (default 5)] [extra desktop options...]
#
# Every run uses a temporary data folder; without a display the runs share one Xvfb.
set -euo pipefail

rounds=${1:-5}
shift || true
root=$(cd "$(dirname "$0")/.." && pwd)

if [ -z "${DISPLAY:-}" ] && [ -z "${OSTREL_COMPARE_INNER:-}" ]; then
    export OSTREL_COMPARE_INNER=1
    # A display number of its own, away from the usual :99 that other runs on the machine take.
    exec xvfb-run -a -n $((300 + RANDOM % 600)) -s '-screen 0 1280x1400x24' "$0" "$rounds" "$@"
fi

size=720x1280
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

# The build a player gets: published, compiled ahead for this machine.
rid=$(dotnet --info | awk '/RID:/ { print $2; exit }')
dotnet publish "$root/src/Desktop" -c Release -r "$rid" --self-contained false -o "$out/app" -v q --nologo >/dev/null
exe="$out/app/OstrelVolley.Desktop"

# One run of the desktop into last.txt; a display that could not be opened (another Xvfb on the
# same number, exit 3) is tried again once.
desktop() {
    local rc=0
    "$exe" --size "$size" "$@" >"$out/last.txt" 2>&1 || rc=$?
    if [ "$rc" = 3 ]; then
        sleep 1
        rc=0
        "$exe" --size "$size" "$@" >"$out/last.txt" 2>&1 || rc=$?
    fi

    if [ "$rc" != 0 ]; then
        cat "$out/last.txt" >&2
        exit 1
    fi
}

figures() { # kind, options...
    local kind=$1 data
    shift
    data=$(mktemp -d)
    desktop --data-dir "$data" "$@"
    grep '^Figures:' "$out/last.txt" | sed "s/^Figures:/$kind/" >>"$out/figures.txt"
    rm -rf "$data"
}

startup() { # kind, data folder
    desktop --data-dir "$2" --frames 2
    sed -n 's/.*first frame presented \([0-9.]*\) ms.*/\1/p' "$out/last.txt" | sed "s/^/$1 /" >>"$out/startup.txt"
    grep -o 'Start-up: .*' "$out/last.txt" | sed "s/^/  $1 /" >>"$out/phases.txt"
}

for round in $(seq 1 "$rounds"); do
    figures game --benchmark "$@"
    frames=$(tail -n 1 "$out/figures.txt" | sed 's/.*frames=\([0-9]*\).*/\1/')
    figures reference --reference --frames "$frames" "$@"
    fresh=$(mktemp -d)
    startup fresh "$fresh"
    startup returning "$fresh"
    rm -rf "$fresh"
    desktop --data-dir "$out" --reference --frames 2
    sed -n 's/.*first frame presented \([0-9.]*\) ms.*/\1/p' "$out/last.txt" | sed "s/^/reference /" >>"$out/startup.txt"
    echo "round $round of $rounds done" >&2
done

echo "Start-up to the first presented frame (ms), per run:"
for kind in fresh returning reference; do
    printf '  %-10s %s\n' "$kind" "$(awk -v k=$kind '$1 == k { printf "%s ", $2 }' "$out/startup.txt")"
done
echo "Start-up phases of the last runs:"
tail -n 2 "$out/phases.txt"
echo
awk -v rounds="$rounds" '
function median(list, n,    i, j, t, a) {
    for (i = 1; i <= n; i++) a[i] = list[i]
    for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t }
    return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2
}
{
    kind = $1
    n[kind]++
    for (f = 2; f <= NF; f++) {
        split($f, kv, "=")
        value[kind, kv[1], n[kind]] = kv[2]
        if (!(kv[1] in seen)) { seen[kv[1]] = 1; order[++names] = kv[1] }
    }
}
END {
    printf "%-10s %-36s %-36s %s\n", "figure", "game (median, min-max)", "reference (median, min-max)", "ratio (median, min-max of rounds)"
    for (i = 1; i <= names; i++) {
        name = order[i]
        if (name == "frames" || name == "startup") continue
        for (k = 1; k <= 2; k++) {
            kind = k == 1 ? "game" : "reference"
            lo[kind] = hi[kind] = value[kind, name, 1]
            for (r = 1; r <= n[kind]; r++) {
                v = value[kind, name, r] + 0
                list[r] = v
                if (v < lo[kind]) lo[kind] = v
                if (v > hi[kind]) hi[kind] = v
            }
            med[kind] = median(list, n[kind])
        }
        rn = 0
        for (r = 1; r <= n["game"] && r <= n["reference"]; r++)
            if (value["reference", name, r] + 0 > 0) ratios[++rn] = value["game", name, r] / value["reference", name, r]
        rlo = rhi = ratios[1]
        for (r = 1; r <= rn; r++) { if (ratios[r] < rlo) rlo = ratios[r]; if (ratios[r] > rhi) rhi = ratios[r] }
        ratio = med["reference"] > 0 ? sprintf("%.2f (%.2f-%.2f)", median(ratios, rn), rlo, rhi) : "-"
        printf "%-10s %-36s %-36s %s\n", name, sprintf("%.2f (%.2f-%.2f)", med["game"], lo["game"], hi["game"]), sprintf("%.2f (%.2f-%.2f)", med["reference"], lo["reference"], hi["reference"]), ratio
    }
    print ""
    print "median, p99, worst, work (before the buffer swap), plain/result/blurred (medians of those frames): ms; bytes: allocated per frame; rss: peak resident MiB."
}' "$out/figures.txt"
awk '$1 == "game" { for (f = 2; f <= NF; f++) { split($f, kv, "="); v[kv[1]] = kv[2] } if (v["plain"] > 0) printf "game: result screen %.2fx, blurred %.2fx a plain match frame\n", v["result"] / v["plain"], v["blurred"] / v["plain"] }' "$out/figures.txt"
