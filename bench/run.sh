#!/usr/bin/env bash
# Runs the client frame, board frame, desktop start, protocol, web service and game server benchmarks one after another, each kept
# short and on loopback, and prints one table: measure, value, its reference from the same run, the ratio
# and the target. Each program's full output is kept in the log folder printed at the end. With RUNS=3 every
# program but the protocol benchmark runs three times and each column of the table is the median of the runs.
#
#   bench/run.sh                 # about five minutes
#   RUNS=3 bench/run.sh          # three runs, medians
#   FRAMES=5000 WEB_SECONDS=10 GS_SECONDS=20 bench/run.sh   # longer, steadier runs
set -euo pipefail

cd "$(dirname "$0")/.."
FRAMES=${FRAMES:-2000}
WEB_SECONDS=${WEB_SECONDS:-5}
WEB_WORKERS=${WEB_WORKERS:-32}
GS_CLIENTS=${GS_CLIENTS:-300}
GS_SECONDS=${GS_SECONDS:-10}
GS_SATURATED_CLIENTS=${GS_SATURATED_CLIENTS:-400}
GS_SATURATED_SECONDS=${GS_SATURATED_SECONDS:-8}
GS_IDLE_CLIENTS=${GS_IDLE_CLIENTS:-3000}   # clients signed in and idle: memory per connection alone
LIMIT=${LIMIT:-600}   # seconds any one program may run
RUNS=${RUNS:-1}
STARTS=${STARTS:-5}   # desktop cold starts per run, the median reported

cores=$(nproc)
if [[ "${1:-}" == "--table" ]]; then   # bench/run.sh --table DIR: the table of an earlier run's outputs
  logs=$2
  RUNS=$(find "$logs" -name 'saturated-*.txt' | wc -l)
else
  logs=$(mktemp -d "${TMPDIR:-/tmp}/ludo-bench-XXXXXX")

  for project in Frame Board Start Protocol Web GameServer; do
    dotnet build -c Release "bench/Ludo.Bench.$project" -nologo -v q >"$logs/build-$project.txt" 2>&1 \
      || { echo "building bench/Ludo.Bench.$project failed, see $logs/build-$project.txt" >&2; exit 1; }
  done

  run() {  # run NAME PROJECT ARGS... ; output into $logs/NAME.txt
    local name=$1 project=$2
    shift 2
    echo "running $name ..." >&2
    timeout "${limit:-$LIMIT}" "${prefix[@]}" dotnet run -c Release --no-build --project "bench/Ludo.Bench.$project" -- "$@" >"$logs/$name.txt" 2>&1 \
      || echo "$name did not finish cleanly, see $logs/$name.txt" >&2
  }

  # The servers pin themselves to cores 0 and 1 (PostgreSQL to 2 and 3); their load generators keep off them.
  pinned=()
  if command -v taskset >/dev/null && ((cores >= 6)); then pinned=(taskset -c "4-$((cores - 1))"); fi

  prefix=()
  run protocol Protocol --filter '*' --job short
  for ((r = 1; r <= RUNS; r++)); do
    display=()
    if [[ -z "${DISPLAY:-}" ]]; then display=(xvfb-run -a -s "-screen 0 1280x1024x24"); fi
    prefix=("${display[@]}")
    run "frame-$r" Frame "$FRAMES"
    # The board's targets are for two cores with software GL: the program, its GL threads and the display on cores 0 and 1.
    if command -v taskset >/dev/null && ((cores >= 2)); then prefix=(taskset -c 0,1 "${display[@]}"); fi
    run "board-$r" Board --bench "$FRAMES"
    prefix=("${display[@]}")
    run "start-$r" Start "$STARTS"
    prefix=("${pinned[@]}")
    run "web-$r" Web "$WEB_SECONDS" "$WEB_WORKERS" both
    # A long realistic run (GS_SECONDS=600 for the ten minutes of its target) gets its window on top of the limit.
    limit=$((GS_SECONDS + 300 > LIMIT ? GS_SECONDS + 300 : LIMIT)) run "realistic-$r" GameServer run realistic "$GS_CLIENTS" "$GS_SECONDS"
    run "idle-$r" GameServer run idle "$GS_IDLE_CLIENTS" 5
    run "saturated-$r" GameServer run saturated "$GS_SATURATED_CLIENTS" "$GS_SATURATED_SECONDS"
  done
fi

# One table from one run's five outputs. Ratios are value / reference; "-" where a measure has no reference or target.
table() {  # table RUN
local idle=$logs/idle-$1.txt
[[ -f $idle ]] || idle=/dev/null   # runs from before the idle run was added
awk '
  function row(measure, value, reference, ratio, target) {
    printf "| %s | %s | %s | %s | %s |\n", measure, value, reference, ratio, target
  }
  function num(text) { gsub(/,/, "", text); return text + 0 }
  function after(line, word,    n, parts, i) {   # the field following the first occurrence of word
    n = split(line, parts, /[ :,=]+/)
    for (i = 1; i < n; i++) if (parts[i] == word) return parts[i + 1]
    return ""
  }
  function before(line, word,    n, parts, i) {   # the field preceding the first occurrence of word
    n = split(line, parts, /[ :,=]+/)
    for (i = 2; i <= n; i++) if (parts[i] == word) return parts[i - 1]
    return ""
  }
  FILENAME ~ /frame[-0-9]*.txt$/ && /^raylib/ { bare_mean = $3; bare_p99 = $6 }
  FILENAME ~ /frame[-0-9]*.txt$/ && /^engine/ { engine_mean = $3; engine_p99 = $6 }
  FILENAME ~ /board[-0-9]*.txt$/ && /^raylib/ { board_bare_mean = $3; board_bare_p99 = $6 }
  FILENAME ~ /board[-0-9]*.txt$/ && /^board / { board_mean = $3; board_p99 = $6 }
  FILENAME ~ /board[-0-9]*.txt$/ && /^per frame/ { board_calls = after($0, "board"); board_bare_calls = after($0, "raylib") }
  FILENAME ~ /start[-0-9]*.txt$/ && /^cold start/ { start_median = after($0, "median") }
  FILENAME ~ /protocol.txt$/ && /^\| (Encode|Decode) / {
    split($0, f, "|"); gsub(/ /, "", f[2]); gsub(/ /, "", f[3]); ops[f[2] "/" f[3]] = num(f[7])
  }
  FILENAME ~ /web[-0-9]*.txt$/ && /req\/s/ {
    name = substr($0, 1, index($0, "  ") - 1); p99[name] = after($0, "p99")
    match($0, /[0-9]+ req\/s/); rps[name] = substr($0, RSTART, RLENGTH - 6)
    order[++webs] = name
  }
  FILENAME ~ /realistic[-0-9]*.txt$/ && /drops/ { drops = after($0, "drops"); tps = after($0, "turns/s") }
  FILENAME ~ /realistic[-0-9]*.txt$/ && /live heap/ { heap = after($0, "heap"); resident = after($0, "set") }
  FILENAME ~ /idle[-0-9]*.txt$/ && /per idle connection/ { idle_heap = after($0, "heap"); idle_resident = after($0, "set") }
  FILENAME ~ /realistic[-0-9]*.txt$/ && /turn latency/ { lat50 = after($0, "p50"); lat99 = after($0, "p99"); lat999 = after($0, "p99.9") }
  FILENAME ~ /saturated[-0-9]*.txt$/ && /^echo/ { echo = after($0, "echo") }
  FILENAME ~ /saturated[-0-9]*.txt$/ && /^plain JSON: [0-9]/ { plain = after($0, "JSON"); match($0, /[0-9]+ turns\/s/); plain_turns = substr($0, RSTART, RLENGTH - 8) }
  FILENAME ~ /saturated[-0-9]*.txt$/ && /^plain JSON: matches/ { cpu = after($0, "time"); switches = before($0, "context"); allocated = before($0, "KiB") }
  FILENAME ~ /saturated[-0-9]*.txt$/ && /^gzip\+AES: [0-9]/ { layered = after($0, "gzip+AES"); match($0, /[0-9]+ turns\/s/); layered_turns = substr($0, RSTART, RLENGTH - 8) }
  END {
    print "| measure | value | reference (same run) | ratio | target |"
    print "|---|---:|---:|---:|---|"
    if (bare_mean != "") {
      row("client frame, mean (engine vs bare Raylib)", engine_mean " ms", bare_mean " ms", sprintf("%.2f", engine_mean / bare_mean), "<= 1.5")
      row("client frame, p99 (engine vs bare Raylib)", engine_p99 " ms", bare_p99 " ms", sprintf("%.2f", engine_p99 / bare_p99), "-")
    }
    if (board_bare_mean != "") {
      row("board frame, 2 cores, mean (board vs bare Raylib)", board_mean " ms", board_bare_mean " ms", sprintf("%.2f", board_mean / board_bare_mean), "<= 10 ms, <= 1.5")
      row("board frame, 2 cores, p99 (board vs bare Raylib)", board_p99 " ms", board_bare_p99 " ms", sprintf("%.2f", board_p99 / board_bare_p99), "<= 16.7 ms")
      row("board frame, draw calls per frame", board_calls, board_bare_calls " (bare Raylib)", "-", "-")
    }
    if (start_median != "") row("desktop cold start to the lobby, signed in, embedded servers", start_median " ms", "-", "-", "<= 2000 ms")
    split("Encode Decode", dirs, " "); split("GZip GZipAes", layers, " ")
    for (d = 1; d <= 2; d++) if (ops[dirs[d] "/PlainJson"] > 0) {
      row("protocol " tolower(dirs[d]) ", plain JSON frames/s", sprintf("%.0f", ops[dirs[d] "/PlainJson"]), "-", "-", "-")
      for (l = 1; l <= 2; l++)
        row("protocol " tolower(dirs[d]) ", " (layers[l] == "GZip" ? "gzip" : "gzip+AES") " frames/s", sprintf("%.0f", ops[dirs[d] "/" layers[l]]),
            sprintf("%.0f (plain JSON)", ops[dirs[d] "/PlainJson"]), sprintf("%.2f", ops[dirs[d] "/" layers[l]] / ops[dirs[d] "/PlainJson"]), "-")
    }
    for (w = 1; w <= webs; w++) {
      name = order[w]
      if (name ~ /plaintext/) { plain_rps = rps[name]; plain_p99 = p99[name]; continue }
      target = name ~ /postgres/ ? ">= 0.08" : ">= 0.10"
      row("web " name ", requests/s", rps[name], plain_rps " (plaintext)", sprintf("%.3f", rps[name] / plain_rps), target)
      row("web " name ", p99", p99[name] " ms", plain_p99 " ms (plaintext)", sprintf("%.1f", p99[name] / plain_p99), "<= 50 ms")
    }
    if (drops != "") {
      row("game server realistic, drops", drops, "-", "-", "0")
      row("game server realistic, live heap per connection", heap " KiB", "-", "-", "<= 8 KB")
      row("game server realistic, resident set per connection", resident " KiB", "-", "-", "<= 8 KB")
      row("game server realistic, turn latency p99", lat99 " ms", lat50 " ms (p50)", sprintf("%.1f", lat99 / lat50), "<= 2 ms")
      row("game server realistic, turn latency p99.9", lat999 " ms", lat50 " ms (p50)", sprintf("%.1f", lat999 / lat50), "<= 10 ms")
    }
    if (idle_heap != "") {
      row("game server idle, live heap per connection", idle_heap " KiB", "-", "-", "-")
      row("game server idle, resident set per connection", idle_resident " KiB", "-", "-", "-")
    }
    if (echo > 0) {
      row("game server saturated, plain JSON messages/s", plain, echo " (socket echo)", sprintf("%.2f", plain / echo), ">= 0.70")
      row("game server saturated, gzip+AES messages/s", layered, echo " (socket echo)", sprintf("%.2f", layered / echo), ">= 0.45")
      row("game server saturated, plain JSON turns/s", plain_turns, "-", "-", ">= 18000")
      row("game server saturated, plain JSON processor time per turn", cpu " us", "-", "-", "-")
      row("game server saturated, plain JSON context switches per turn", switches, "-", "-", "-")
      row("game server saturated, plain JSON allocated per turn", allocated " KiB", "-", "-", "-")
    }
  }
' "$logs/frame-$1.txt" "$logs/board-$1.txt" "$logs/start-$1.txt" "$logs/protocol.txt" "$logs/web-$1.txt" "$logs/realistic-$1.txt" "$logs/saturated-$1.txt" "$idle"
}

# The median of each column over the runs' tables: the number a cell starts with is replaced by the median of the
# numbers in that cell over the runs, the rest of the cell is the first run's.
for ((r = 1; r <= RUNS; r++)); do table "$r" >"$logs/table-$r.txt"; done
awk -F' [|] ' '
  function median(list, n,    i, j, t, v) {
    split(list, v, " ")
    for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (v[j] + 0 < v[i] + 0) { t = v[i]; v[i] = v[j]; v[j] = t }
    return n % 2 ? v[(n + 1) / 2] : (v[n / 2] + v[n / 2 + 1]) / 2
  }
  FNR <= 2 { if (FILENAME == ARGV[1]) header[FNR] = $0; next }
  {
    if (!($1 in rows)) { rows[$1] = $0; order[++count] = $1 }
    for (c = 2; c <= NF; c++) if (match($c, /^-?[0-9.]+/)) { cell[$1, c] = cell[$1, c] " " substr($c, RSTART, RLENGTH); seen[$1, c]++ }
  }
  END {
    print header[1]; print header[2]
    for (i = 1; i <= count; i++) {
      n = split(rows[order[i]], f, / [|] /); line = f[1]
      for (c = 2; c <= n; c++) {
        if (seen[order[i], c]) {
          match(f[c], /^-?[0-9.]+/); m = median(cell[order[i], c], seen[order[i], c])
          digits = index(substr(f[c], RSTART, RLENGTH), ".") ? length(substr(f[c], RSTART, RLENGTH)) - index(substr(f[c], RSTART, RLENGTH), ".") : 0
          f[c] = sprintf("%." digits "f", m) substr(f[c], RLENGTH + 1)
        }
        line = line " | " f[c]
      }
      print line
    }
  }
' "$logs"/table-*.txt
printf "\n%d cores, %s, %d run(s), medians; load average at the end: %s\n" "$cores" "$(date -u '+%Y-%m-%d %H:%M UTC')" "$RUNS" "$(cut -d' ' -f1-3 /proc/loadavg)"
echo "full outputs: $logs" >&2
