#!/usr/bin/env bash
# Builds and starts the client.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Orvalen.Desktop/Orvalen.Desktop.csproj -c Release --nologo -v q -clp:ErrorsOnly
exec dotnet src/Orvalen.Desktop/bin/Release/net10.0/Orvalen.Desktop.dll "$@"
