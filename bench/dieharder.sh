#!/usr/bin/env bash
# Writes at least BYTES of the production dice stream (bench/Ludo.Bench.Dice: rooms rolled as rooms roll, rejection
# of high bytes included, faces turned into unbiased bits) to a file, runs dieharder's whole battery on it and prints
# its verdicts and a summary. A test that asks for more than the file holds reads it again from the start
# ("rewound"): the summary says how often. The file holds a prime number of 32-bit words, so a test that takes every
# k-th word (rgb_lagged_sum) meets other words after a rewind, not the ones it summed before; with 10^9 bytes
# (2^7 * 5^9 words) the lags 19 and 24 summed the same words again and failed on the repeat.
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

if ! command -v dieharder >/dev/null; then
  if [[ $(id -u) == 0 ]]; then apt-get install -y dieharder >/dev/null; else sudo apt-get install -y dieharder >/dev/null; fi
fi

words=$(( (BYTES + 3) / 4 ))
until [[ $(factor "$words" | wc -w) == 2 ]]; do words=$(( words + 1 )); done
BYTES=$(( words * 4 ))

dotnet build -c Release bench/Ludo.Bench.Dice -nologo -v q >/dev/null
work=$(mktemp -d "${TMPDIR:-/tmp}/ludo-dieharder-XXXXXX")
trap 'rm -f "$work/stream.bin"' EXIT
started=$(date +%s)
dotnet bench/Ludo.Bench.Dice/bin/Release/net10.0/Ludo.Bench.Dice.dll "$BYTES" "$THREADS" > "$work/stream.bin"
echo "stream: $(stat -c %s "$work/stream.bin") bytes in $(( $(date +%s) - started )) s on $THREADS threads"

out="$work/verdicts.txt"
started=$(date +%s)
stdbuf -oL dieharder $TESTS $RESOLVE -g 201 -f "$work/stream.bin" 2>&1 | tee "$out"

echo
echo "battery: $(( $(date +%s) - started )) s"
echo "summary: $(grep -c PASSED "$out") PASSED, $(grep -c WEAK "$out") WEAK, $(grep -c FAILED "$out") FAILED," \
  "the file rewound $(grep -o 'rewound [0-9]* times' "$out" | tail -1 | grep -o '[0-9]*' || echo 0) times in all (full output: $out)"
