#!/usr/bin/env bash
# Writes at least BYTES of the production dice stream (bench/Ludo.Bench.Dice: rooms rolled as rooms roll, rejection
# of high bytes included, faces turned into unbiased bits) to a file, runs dieharder's whole battery on it and prints
# its verdicts and a summary. A test that asks for more than the file holds reads it again from the start
# ("rewound"): the summary says how often. The file holds a prime number of 32-bit words, so a test that takes every
# k-th word (rgb_lagged_sum) meets other words after a rewind, not the ones it summed before; with 10^9 bytes
# (2^7 * 5^9 words) the lags 19 and 24 summed the same words again and failed on the repeat.
#
# The battery reads the file many times over, so its deepest tests measure the rereading as much as the stream.
# With REFERENCE=1 (the default) an AES-256-CTR keystream of the same size, under a fresh random key, goes through
# the same battery at the same time, and the script lists every test whose verdict differs between the two.
#
#   bench/dieharder.sh                   # 10^9 bytes and a little more, the whole battery
#   BYTES=200000000 THREADS=4 TESTS="-d 0" bench/dieharder.sh
set -euo pipefail

cd "$(dirname "$0")/.."
BYTES=${BYTES:-1000000000}
THREADS=${THREADS:-$(( $(nproc) / 2 ))}
TESTS=${TESTS:--a}   # dieharder's own selection: -a for all, or "-d NUMBER" for one test
# dieharder's ambiguity resolution: a test that comes out WEAK is run again with more samples until it passes or fails.
RESOLVE=${RESOLVE:--Y 1}
REFERENCE=${REFERENCE:-1}

if ! command -v dieharder >/dev/null; then
  if [[ $(id -u) == 0 ]]; then apt-get install -y dieharder >/dev/null; else sudo apt-get install -y dieharder >/dev/null; fi
fi

words=$(( (BYTES + 3) / 4 ))
until [[ $(factor "$words" | wc -w) == 2 ]]; do words=$(( words + 1 )); done
BYTES=$(( words * 4 ))

dotnet build -c Release bench/Ludo.Bench.Dice -nologo -v q >/dev/null
work=$(mktemp -d "${TMPDIR:-/tmp}/ludo-dieharder-XXXXXX")
trap 'rm -f "$work"/*.bin' EXIT
started=$(date +%s)
dotnet bench/Ludo.Bench.Dice/bin/Release/net10.0/Ludo.Bench.Dice.dll "$BYTES" "$THREADS" > "$work/dice.bin"
echo "stream: $(stat -c %s "$work/dice.bin") bytes in $(( $(date +%s) - started )) s on $THREADS threads"
files=(dice)
if [[ $REFERENCE == 1 ]]; then
  head -c "$BYTES" /dev/zero \
    | openssl enc -aes-256-ctr -K "$(openssl rand -hex 32)" -iv "$(openssl rand -hex 16)" > "$work/reference.bin"
  files+=(reference)
fi

# One battery per file, side by side; each line of a verdict file is one test (resolution rounds included).
started=$(date +%s)
for name in "${files[@]}"; do
  stdbuf -oL dieharder $TESTS $RESOLVE -g 201 -f "$work/$name.bin" > "$work/$name.txt" 2>&1 &
done
wait
cat "$work/dice.txt"

# A test's final verdicts are the lines of its last round: a WEAK test is run again with more samples (psamples) and
# prints a round of lines each time; a test with several statistics prints one line for each in every round.
final() { grep -E 'PASSED|WEAK|FAILED' "$1" | awk -F'|' '{ gsub(/ /, "", $1); gsub(/ /, "", $2); gsub(/ /, "", $4)
    gsub(/ /, "", $6); key = $1 " " $2
    if (!(key in rounds)) order[++n] = key
    if (!(key in rounds) || $4 + 0 > rounds[key]) { rounds[key] = $4 + 0; verdicts[key] = $6 } else verdicts[key] = verdicts[key] " " $6 }
  END { for (i = 1; i <= n; i++) { m = split(verdicts[order[i]], v, " "); for (j = 1; j <= m; j++) print order[i], j, v[j] } }'; }
# dieharder rates its own tests; one it rates "Do Not Use" (diehard_sums) gives p-values near 0 for every generator once
# it is run with enough samples, so the summary counts the battery with it and without it. "Diehard Sums Test" in its
# list is "diehard_sums" in its verdicts.
unusable=$(dieharder -l | awk -F'\t' '$3 ~ /Do Not Use/ { sub(/^ +/, "", $2); sub(/ Test$/, "", $2); gsub(/ /, "_", $2)
  printf "%s%s", (n++ ? " " : ""), tolower($2) }')
summary() {
  final "$work/$1.txt" | awk -v name="$1" -v unusable=" $unusable " \
      -v rewound="$(grep -o 'rewound [0-9]* times' "$work/$1.txt" | tail -1 | grep -o '[0-9]*' || echo 0)" \
    '{ all[$4]++; if (index(unusable, " " $1 " ") == 0) usable[$4]++ }
     END { printf "summary %s: %d PASSED, %d WEAK, %d FAILED (final verdicts), the file rewound %d times\n",
             name, all["PASSED"], all["WEAK"], all["FAILED"], rewound
           printf "summary %s without the tests dieharder rates Do Not Use (%s): %d PASSED, %d WEAK, %d FAILED\n",
             name, substr(unusable, 2, length(unusable) - 2), usable["PASSED"], usable["WEAK"], usable["FAILED"] }'
}

echo
echo "battery: $(( $(date +%s) - started )) s (full output: $work)"
for name in "${files[@]}"; do summary "$name"; done
if [[ $REFERENCE == 1 ]]; then
  echo "final verdicts that differ (test/ntup/statistic, dice, reference):"
  join <(final "$work/dice.txt" | awk '{ print $1 "/" $2 "/" $3, $4 }' | sort) \
       <(final "$work/reference.txt" | awk '{ print $1 "/" $2 "/" $3, $4 }' | sort) | awk '$2 != $3 { print "  " $0 }'
fi
echo "tests dieharder itself does not rate Good:"
dieharder -l | grep -E 'Suspect|Do Not Use' | sed 's/^/ /'
