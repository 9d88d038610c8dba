#!/usr/bin/env bash
# The game server's saturated runs for two builds side by side: this tree's and another revision's (the code before
# a change). The revision is built in a folder of its own and each saturated run (RUNS of them, 3) measures the echo,
# then each server as that build and as this one (BENCH_BEFORE), with this tree's generator, server and echo pinned to
# cores 0 and 1 and the generator kept off them, as bench/run.sh runs them. Prints the median of each measure for both
# builds and their ratio; every run's output stays in the folder printed at the end.
#
#   bench/saturated-vs.sh REV [clients] [seconds]      # default 400 clients, 8 s a window
set -euo pipefail

cd "$(dirname "$0")/.."
rev=${1:?a revision to compare with}
clients=${2:-400}
seconds=${3:-8}
RUNS=${RUNS:-3}
LIMIT=${LIMIT:-600}
cores=$(nproc)
work=$(mktemp -d "${TMPDIR:-/tmp}/ludo-bench-vs-XXXXXX")
mkdir -p "$work/before"

git archive "$rev" | tar -x -C "$work/before"
dotnet build -c Release "$work/before/bench/Ludo.Bench.GameServer" -nologo -v q >"$work/build-before.txt" 2>&1 \
  || { echo "building $rev failed, see $work/build-before.txt" >&2; exit 1; }
dotnet build -c Release bench/Ludo.Bench.GameServer -nologo -v q >"$work/build-now.txt" 2>&1 \
  || { echo "building this tree failed, see $work/build-now.txt" >&2; exit 1; }
before_bin="$work/before/bench/Ludo.Bench.GameServer/bin/Release/net10.0"

pinned=()
if command -v taskset >/dev/null && ((cores >= 6)); then pinned=(taskset -c "4-$((cores - 1))"); fi
for ((r = 1; r <= RUNS; r++)); do
  echo "run $r ..." >&2
  BENCH_BEFORE=$before_bin timeout "$LIMIT" "${pinned[@]}" dotnet run -c Release --no-build --project bench/Ludo.Bench.GameServer -- \
    run saturated "$clients" "$seconds" >"$work/saturated-$r.txt" 2>&1 || echo "run $r did not finish cleanly" >&2
done

awk '
  function after(line, word,    n, parts, i) {
    n = split(line, parts, /[ :,=(]+/)
    for (i = 1; i < n; i++) if (parts[i] == word) return parts[i + 1]
    return ""
  }
  function before(line, word,    n, parts, i) {
    n = split(line, parts, /[ :,=(]+/)
    for (i = 2; i <= n; i++) if (parts[i] == word) return parts[i - 1]
    return ""
  }
  function keep(measure, value) {
    build = $0 ~ /^before / ? "before" : "now"
    if (!(measure in seen)) { seen[measure] = 1; order[++count] = measure }
    values[build, measure] = values[build, measure] " " value; runs[build, measure]++
  }
  function median(list, n,    v, i, j, t) {
    split(list, v, " ")
    for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (v[j] + 0 < v[i] + 0) { t = v[i]; v[i] = v[j]; v[j] = t }
    return n % 2 ? v[(n + 1) / 2] : (v[n / 2] + v[n / 2 + 1]) / 2
  }
  /^echo/ { echo = after($0, "echo") }
  /^(before )?plain JSON: [0-9]/ { keep("plain JSON messages/s vs echo", after($0, "JSON") / echo); keep("plain JSON turns/s", before($0, "turns/s")) }
  /^(before )?gzip\+AES: [0-9]/ { keep("gzip+AES messages/s vs echo", after($0, "gzip+AES") / echo); keep("gzip+AES turns/s", before($0, "turns/s")) }
  /^(before )?(plain JSON|gzip\+AES): matches/ {
    name = $0 ~ /plain JSON: / ? "plain JSON" : "gzip+AES"
    keep(name " processor time a turn (us)", after($0, "time"))
    keep(name " context switches a turn", before($0, "context"))
    keep(name " allocated a turn (KiB)", before($0, "KiB"))
    keep(name " collections a second", before($0, "collections"))
    keep(name " paused (ms a second)", before($0, "ms"))
  }
  END {
    print "| measure | before (median) | now (median) | now / before |"
    print "|---|---:|---:|---:|"
    for (i = 1; i <= count; i++) {
      m = order[i]; b = median(values["before", m], runs["before", m]); n = median(values["now", m], runs["now", m])
      printf "| %s | %.2f | %.2f | %s |\n", m, b, n, b != 0 ? sprintf("%.2f", n / b) : "-"
    }
  }
' "$work"/saturated-*.txt
printf "\n%d cores, %s, %d run(s), %d clients, %d s windows; load average at the end: %s\n" "$cores" "$(date -u '+%Y-%m-%d %H:%M UTC')" "$RUNS" "$clients" "$seconds" "$(cut -d' ' -f1-3 /proc/loadavg)"
echo "full outputs: $work" >&2
