#!/usr/bin/env bash
# Builds and starts the stand-in servers on 127.0.0.1 and the client pointed at them; the stand-ins stop
# when the client ends. Arguments go to the client. ORVALEN_ASSET_SERVER set beforehand points the client at
# other servers instead, and no stand-in is started.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Orvalen.Desktop/Orvalen.Desktop.csproj -c Release --nologo -v q -clp:ErrorsOnly
client=src/Orvalen.Desktop/bin/Release/net10.0/Orvalen.Desktop.dll
if [ -n "${ORVALEN_ASSET_SERVER:-}" ]; then
  exec dotnet "$client" "$@"
fi

dotnet build tools/Orvalen.StandIn/Orvalen.StandIn.csproj -c Release --nologo -v q -clp:ErrorsOnly
out=$(mktemp)
dotnet tools/Orvalen.StandIn/bin/Release/net10.0/Orvalen.StandIn.dll >"$out" 2>&1 &
standin=$!
cleanup() {
  kill "$standin" 2>/dev/null || true
  wait "$standin" 2>/dev/null || true
  rm -f "$out"
}
trap cleanup EXIT INT TERM

# The stand-in prints its addresses once every server listens; the asset server's is the client's one setting.
address=""
for _ in $(seq 1 300); do
  address=$(sed -n 's/^assets \(http:[^ ]*\)$/\1/p' "$out")
  [ -n "$address" ] && break
  kill -0 "$standin" 2>/dev/null || { cat "$out" >&2; echo "run: the stand-in servers did not start" >&2; exit 1; }
  sleep 0.1
done
if [ -z "$address" ]; then
  cat "$out" >&2
  echo "run: the stand-in servers did not report their addresses" >&2
  exit 1
fi
echo "run: stand-in servers at $address"
status=0
ORVALEN_ASSET_SERVER="$address" dotnet "$client" "$@" || status=$?
exit $status
