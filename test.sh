#!/usr/bin/env bash
# Runs every test of the solution on this machine: installs what the tests need when it is missing,
# builds with warnings as errors, runs each test project and prints one closing line with the totals.
set -uo pipefail
cd "$(dirname "$0")"

missing=()
command -v Xvfb >/dev/null 2>&1 || missing+=(xvfb xauth)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || missing+=(libgl1-mesa-dri libglx-mesa0 libgl1 libegl1)
dpkg -s libfontconfig1 >/dev/null 2>&1 || missing+=(libfontconfig1 fontconfig)
compgen -G "/usr/lib/postgresql/*/bin/initdb" >/dev/null || missing+=(postgresql)
# The cluster's partition test cuts a server off with nftables inside its own network namespace.
command -v nft >/dev/null 2>&1 || missing+=(nftables)
# The service's pages are tested in Debian's headless Chromium through its own chromedriver.
[ -x /usr/bin/chromium ] || missing+=(chromium)
[ -x /usr/bin/chromedriver ] || missing+=(chromium-driver)
if [ ${#missing[@]} -gt 0 ]; then
  echo "installing: ${missing[*]}"
  if [ "$(id -u)" -eq 0 ]; then apt_get=(apt-get); else apt_get=(sudo -n apt-get); fi
  "${apt_get[@]}" update -qq && DEBIAN_FRONTEND=noninteractive "${apt_get[@]}" install -y -qq --no-install-recommends "${missing[@]}" >/dev/null \
    || echo "warning: could not install ${missing[*]}; tests that need them will fail"
fi

results=TestResults
rm -rf "$results"

if ! dotnet build Ludo.sln -warnaserror -nologo -clp:ErrorsOnly; then
  echo "tests: 0 passed, 1 failed (the build failed)"
  exit 1
fi

# Each test project runs in its own process, all at once; each writes its own result file and log.
mkdir -p "$results"
pids=(); names=()
for project in tests/*/*.Tests.csproj; do
  name=$(basename "$project" .csproj)
  dotnet test "$project" --no-build -nologo --logger "trx;LogFileName=$name.trx" --results-directory "$results" \
    >"$results/$name.log" 2>&1 &
  pids+=($!); names+=("$name")
done
status=0
for i in "${!pids[@]}"; do
  if ! wait "${pids[$i]}"; then status=1; echo "== ${names[$i]} failed:"; tail -n 60 "$results/${names[$i]}.log"; fi
done
grep -h -E '^(Passed|Failed)!' "$results"/*.log

passed=0; failed=0; skipped=0
shopt -s nullglob
for trx in "$results"/*.trx; do
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  value() { echo "$counters" | sed -n "s/.* $1=\"\([0-9]*\)\".*/\1/p"; }
  total=$(value total); executed=$(value executed); ok=$(value passed); bad=$(value failed)
  err=$(value error); aborted=$(value aborted); timeout=$(value timeout)
  passed=$((passed + ${ok:-0}))
  failed=$((failed + ${bad:-0} + ${err:-0} + ${aborted:-0} + ${timeout:-0}))
  skipped=$((skipped + ${total:-0} - ${executed:-0}))
done
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi

line="tests: $passed passed, $failed failed"
[ "$skipped" -gt 0 ] && line="$line, $skipped skipped"
echo "$line"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]
