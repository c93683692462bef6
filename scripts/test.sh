#!/usr/bin/env bash
# Builds everything in Release, runs every test project and the benchmarks in dry mode,
# and prints the summed counts as the last line: "N passed, N failed".
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

# The engine's core and the client stay headless: MonoGame and FontStashSharp only under Engine/Backend.
bad=$( { grep -rlE 'Microsoft\.Xna|FontStashSharp' --include='*.cs' src/Orvalen.Engine | grep -v '^src/Orvalen.Engine/Backend/' || true; \
         grep -rlE 'Microsoft\.Xna|FontStashSharp' --include='*.cs' src/Orvalen || true; } )
if [ -n "$bad" ]; then
  echo "test: MonoGame or FontStashSharp used outside src/Orvalen.Engine/Backend/:" >&2
  echo "$bad" >&2
  exit 1
fi

# The image decoder is the engine's: Graphics/Texture.cs decodes with it headless; nobody else references it.
bad=$(grep -rlE 'StbImageSharp' --include='*.cs' --include='*.csproj' src tools | grep -v '^src/Orvalen.Engine/' || true)
if [ -n "$bad" ]; then
  echo "test: StbImageSharp used outside src/Orvalen.Engine/:" >&2
  echo "$bad" >&2
  exit 1
fi

dotnet build Orvalen.slnx -c Release --nologo -v q -clp:ErrorsOnly

# The client's folders depend only downwards.
bash scripts/check-layers.sh

results="$root/artifacts/test-results"
rm -rf "$results"
mkdir -p "$results"

status=0
run_tests() {
  local project=$1 headless=$2
  local name
  name=$(basename "$project" .csproj)
  local cmd=(dotnet test "$project" -c Release --no-build --nologo
             --logger "trx;LogFileName=$name.trx" --results-directory "$results")
  if [ "$headless" = yes ]; then
    env -u DISPLAY "${cmd[@]}" || status=1
  else
    "${cmd[@]}" || status=1
  fi
}
run_tests tests/Orvalen.Engine.Tests/Orvalen.Engine.Tests.csproj yes
run_tests tests/Orvalen.Tests/Orvalen.Tests.csproj yes
run_tests tests/Orvalen.StandIn.Tests/Orvalen.StandIn.Tests.csproj yes
run_tests tests/Orvalen.StandIn.MemoryTests/Orvalen.StandIn.MemoryTests.csproj yes
run_tests tests/Orvalen.Desktop.Tests/Orvalen.Desktop.Tests.csproj no

# Benchmarks only have to run, not to measure, here.
bench="bench/Orvalen.Benchmarks/bin/Release/net10.0/Orvalen.Benchmarks.dll"
if ! env -u DISPLAY dotnet "$bench" --job Dry --inProcess --filter '*' \
      --artifacts "$root/artifacts/bench" > "$root/artifacts/bench.log" 2>&1; then
  echo "test: benchmarks failed in dry mode; see artifacts/bench.log" >&2
  tail -40 "$root/artifacts/bench.log" >&2
  status=1
fi

passed=0; failed=0; skipped=0
attr() { grep -o "$1=\"[0-9]*\"" <<<"$2" | head -1 | grep -o '[0-9]*'; }
shopt -s nullglob
for trx in "$results"/*.trx; do
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -1)
  [ -n "$counters" ] || continue
  passed=$((passed + $(attr passed "$counters")))
  failed=$((failed + $(attr failed "$counters") + $(attr error "$counters")))
  skipped=$((skipped + $(attr notExecuted "$counters")))
done
[ "$failed" -eq 0 ] || status=1

if [ "$skipped" -gt 0 ]; then
  echo "$passed passed, $failed failed, $skipped skipped"
else
  echo "$passed passed, $failed failed"
fi
exit $status
