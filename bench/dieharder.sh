#!/usr/bin/env bash
# Feeds the production dice stream (bench/Ludo.Bench.Dice: rooms rolled as rooms roll, rejection of high bytes
# included, faces turned into unbiased bits) to dieharder's whole battery and prints its verdicts and a summary.
# dieharder reads the stream from a pipe, so no test ever rereads data; each verdict is printed as it comes.
#
#   bench/dieharder.sh                   # at least 10^9 bytes, as long as the battery asks for more
#   BYTES=200000000 THREADS=4 bench/dieharder.sh
set -euo pipefail

cd "$(dirname "$0")/.."
BYTES=${BYTES:-1000000000}
THREADS=${THREADS:-$(( $(nproc) / 2 ))}
TESTS=${TESTS:--a}   # dieharder's own selection: -a for all, or "-d NUMBER" for one test

if ! command -v dieharder >/dev/null; then
  if [[ $(id -u) == 0 ]]; then apt-get install -y dieharder >/dev/null; else sudo apt-get install -y dieharder >/dev/null; fi
fi

dotnet build -c Release bench/Ludo.Bench.Dice -nologo -v q >/dev/null
out=$(mktemp "${TMPDIR:-/tmp}/ludo-dieharder-XXXXXX.txt")
# The stream runs past BYTES while dieharder still asks for more; dieharder closing the pipe ends it.
dotnet bench/Ludo.Bench.Dice/bin/Release/net10.0/Ludo.Bench.Dice.dll $(( BYTES * 1000 )) "$THREADS" \
  | stdbuf -oL dieharder $TESTS -g 200 | tee "$out"

echo
echo "summary: $(grep -c PASSED "$out") PASSED, $(grep -c WEAK "$out") WEAK, $(grep -c FAILED "$out") FAILED (full output: $out)"
