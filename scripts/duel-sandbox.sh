#!/usr/bin/env bash
# The duel sandbox: the run command with the stand-ins as a returning player whose every match is the battle scenario
# SCENARIO (a file tools/Orvalen.StandIn/Battle/SCENARIO.scenario), and the client with --duel-sandbox SCENARIO, whose lobby's
# match button and matchmaking then find that match. Every other argument goes to the client (--script FILE,
# --fixed-step SECONDS, --data-dir PATH ...).
#   bash scripts/duel-sandbox.sh duel [--script FILE] [--fixed-step 0.0333]
set -euo pipefail
cd "$(dirname "$0")/.."

if [ $# -lt 1 ]; then
  echo "usage: bash scripts/duel-sandbox.sh SCENARIO [client options]" >&2
  exit 2
fi
scenario="$1"
shift
# A bare lower-case name, never a path: the stand-ins look it up among their own scenario files.
if ! [[ "$scenario" =~ ^[a-z0-9]([a-z0-9-]{0,38}[a-z0-9])?$ ]]; then
  echo "duel-sandbox: \"$scenario\" is not a scenario name (lower-case letters, digits and hyphens)" >&2
  exit 2
fi
if [ ! -f "tools/Orvalen.StandIn/Battle/$scenario.scenario" ]; then
  echo "duel-sandbox: no scenario $scenario; there are: $(cd tools/Orvalen.StandIn/Battle && ls ./*.scenario | sed 's|^\./||; s|\.scenario$||' | tr '\n' ' ')" >&2
  exit 2
fi
for arg in "$@"; do
  case "$arg" in
    --player|--battle-scenario|--duel-sandbox)
      echo "duel-sandbox: $arg is set by the sandbox itself" >&2
      exit 2
      ;;
  esac
done
exec bash scripts/run.sh --player returning --battle-scenario "$scenario" --duel-sandbox "$scenario" "$@"
