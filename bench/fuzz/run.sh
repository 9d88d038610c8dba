#!/usr/bin/env bash
# Fuzzes one parser of outside input with AFL++ for a given time and keeps what it found. Installs Debian's afl++ and
# the SharpFuzz instrumenter when they are missing, publishes bench/fuzz/Ludo.Fuzz, instruments the project's
# assemblies, and runs afl-fuzz from bench/fuzz/corpus/TARGET; inputs that reached new paths are added to that corpus
# (replayed by the client tests' FuzzCorpusTests), and crashes and hangs are kept under bench/fuzz/findings/TARGET.
#
#   bench/fuzz/run.sh TARGET [SECONDS]      targets: frame, layers, envelope, signature-form, replay
set -euo pipefail

cd "$(dirname "$0")/../.."
target=${1:?target: frame, layers, envelope, signature-form or replay}
seconds=${2:-600}
tools=bench/fuzz/.tools

if ! command -v afl-fuzz >/dev/null; then
  if [[ $(id -u) == 0 ]]; then apt-get install -y afl++ >/dev/null; else sudo apt-get install -y afl++ >/dev/null; fi
fi
[[ -x $tools/sharpfuzz ]] || dotnet tool install SharpFuzz.CommandLine --version 2.3.0 --tool-path "$tools" >/dev/null

work=$(mktemp -d "${TMPDIR:-/tmp}/ludo-fuzz-$target-XXXXXX")
dotnet publish bench/fuzz/Ludo.Fuzz -c Release -o "$work/bin" -nologo -v q >/dev/null
for assembly in Ludo.Protocol.dll Ludo.Client.dll; do
  "$tools/sharpfuzz" "$work/bin/$assembly" >/dev/null
done

# .NET starts slowly and maps much memory: a long first-run timeout and no memory limit.
AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_SKIP_CPUFREQ=1 \
  afl-fuzz -i "bench/fuzz/corpus/$target" -o "$work/out" -t 10000+ -m none -V "$seconds" \
  -- dotnet "$work/bin/Ludo.Fuzz.dll" "$target" >"$work/afl.log" 2>&1 || true

stats="$work/out/default/fuzzer_stats"
[[ -f $stats ]] || { echo "afl-fuzz did not start, see $work/afl.log" >&2; exit 1; }
for name in queue crashes hangs; do
  for file in "$work/out/default/$name"/id:*; do
    [[ -e $file ]] || continue
    sum=$(sha1sum "$file" | cut -c1-16)
    if [[ $name == queue ]]; then
      # The seeds come back as links to the corpus files themselves.
      [[ -e "bench/fuzz/corpus/$target/$sum" ]] || cp "$file" "bench/fuzz/corpus/$target/$sum"
    else
      mkdir -p "bench/fuzz/findings/$target"
      cp "$file" "bench/fuzz/findings/$target/$name-$sum"
    fi
  done
done
value() { awk -F' *: *' -v k="$1" '$1 == k { print $2 }' "$stats"; }
echo "$target: $(value execs_done) executions in $(value run_time) s, $(value saved_crashes) crashes, $(value saved_hangs) hangs, $(value corpus_count) paths (work: $work)"
