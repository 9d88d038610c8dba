#!/usr/bin/env bash
# Writes BYTES of the production dice stream (bench/Ludo.Bench.Dice: rooms rolled as rooms roll, rejection of high
# bytes included, faces turned into unbiased bits) to a file, runs dieharder's whole battery on it and prints its
# verdicts and a summary. A test that asks for more than the file holds reads it again from the start ("rewound"):
# the summary says how many did, since a verdict on reread data is weaker.
#
#   bench/dieharder.sh                   # 10^9 bytes, the whole battery
#   BYTES=200000000 THREADS=4 TESTS="-d 0" bench/dieharder.sh
set -euo pipefail

cd "$(dirname "$0")/.."
BYTES=${BYTES:-1000000000}
THREADS=${THREADS:-$(( $(nproc) / 2 ))}
TESTS=${TESTS:--a}   # dieharder's own selection: -a for all, or "-d NUMBER" for one test

if ! command -v dieharder >/dev/null; then
  if [[ $(id -u) == 0 ]]; then apt-get install -y dieharder >/dev/null; else sudo apt-get install -y dieharder >/dev/null; fi
fi

dotnet build -c Release bench/Ludo.Bench.Dice -nologo -v q >/dev/null
work=$(mktemp -d "${TMPDIR:-/tmp}/ludo-dieharder-XXXXXX")
trap 'rm -f "$work/stream.bin"' EXIT
started=$(date +%s)
dotnet bench/Ludo.Bench.Dice/bin/Release/net10.0/Ludo.Bench.Dice.dll "$BYTES" "$THREADS" > "$work/stream.bin"
echo "stream: $(stat -c %s "$work/stream.bin") bytes in $(( $(date +%s) - started )) s on $THREADS threads"

out="$work/verdicts.txt"
started=$(date +%s)
stdbuf -oL dieharder $TESTS -g 201 -f "$work/stream.bin" | tee "$out"

echo
echo "battery: $(( $(date +%s) - started )) s"
echo "summary: $(grep -c PASSED "$out") PASSED, $(grep -c WEAK "$out") WEAK, $(grep -c FAILED "$out") FAILED," \
  "$(grep -c 'rewound' "$out") tests reread the file (full output: $out)"
