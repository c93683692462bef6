#!/usr/bin/env bash
# Builds and starts the stand-in servers on 127.0.0.1 and the client pointed at them; the stand-ins stop
# when the client ends. Arguments go to the client, except the stand-ins' own: --player new|returning,
# --battle-scenario NAME, --match-delay SECONDS and --ranked-stage ID. The stand-ins keep their accounts in the data folder the
# client uses (--data-dir, else ORVALEN_DATA_DIR, else the default). ORVALEN_ASSET_SERVER set beforehand points
# the client at other servers instead, and no stand-in is started.
set -euo pipefail
cd "$(dirname "$0")/.."

client_args=()
standin_args=()
data_dir=""
while [ $# -gt 0 ]; do
  case "$1" in
    --player|--battle-scenario|--match-delay|--ranked-stage)
      [ $# -ge 2 ] || { echo "run: $1 needs a value" >&2; exit 2; }
      standin_args+=("$1" "$2")
      shift 2
      ;;
    --data-dir)
      [ $# -ge 2 ] && data_dir="$2"
      client_args+=("$1")
      shift
      ;;
    *)
      client_args+=("$1")
      shift
      ;;
  esac
done

# Runs started side by side (the window tests start several) build one after another: two builds of the same
# projects at once replace each other's outputs and fail.
mkdir -p artifacts
build() { flock artifacts/.build.lock dotnet build "$1" -c Release --nologo -v q -clp:ErrorsOnly; }
build src/Orvalen.Desktop/Orvalen.Desktop.csproj
client=src/Orvalen.Desktop/bin/Release/net10.0/Orvalen.Desktop.dll
if [ -n "${ORVALEN_ASSET_SERVER:-}" ]; then
  [ ${#standin_args[@]} -eq 0 ] || echo "run: ORVALEN_ASSET_SERVER is set, so no stand-in runs and ${standin_args[*]} is ignored" >&2
  exec dotnet "$client" ${client_args[@]+"${client_args[@]}"}
fi

# The folder the client will use, worked out as the client does: its --data-dir, else the variable when it is
# not blank, else the platform's local application-data folder followed by "Orvalen".
if [ -z "$data_dir" ]; then
  if [ -n "${ORVALEN_DATA_DIR:-}" ] && [ -n "${ORVALEN_DATA_DIR//[[:space:]]/}" ]; then
    data_dir="$ORVALEN_DATA_DIR"
  elif [ "$(uname -s)" = Darwin ]; then
    data_dir="${HOME:-}/Library/Application Support/Orvalen"
  elif [ -n "${XDG_DATA_HOME:-}" ] && [ "${XDG_DATA_HOME#/}" != "$XDG_DATA_HOME" ]; then
    data_dir="$XDG_DATA_HOME/Orvalen"
  elif [ -n "${HOME:-}" ]; then
    data_dir="$HOME/.local/share/Orvalen"
  else
    data_dir="${TMPDIR:-/tmp}/Orvalen"
  fi
fi

build tools/Orvalen.StandIn/Orvalen.StandIn.csproj
out=$(mktemp)
dotnet tools/Orvalen.StandIn/bin/Release/net10.0/Orvalen.StandIn.dll --data-dir "$data_dir" ${standin_args[@]+"${standin_args[@]}"} >"$out" 2>&1 &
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
sed -n 's/^state /run: stand-in state /p' "$out"
status=0
ORVALEN_ASSET_SERVER="$address" dotnet "$client" ${client_args[@]+"${client_args[@]}"} || status=$?
exit $status
