#!/usr/bin/env bash
# Installs what building, running and testing need on a Debian machine (run as root), then restores NuGet packages.
set -euo pipefail
cd "$(dirname "$0")/.."

if ! command -v dotnet >/dev/null 2>&1 || ! dotnet --list-sdks 2>/dev/null | grep -q '^10\.'; then
  echo "setup: the .NET 10 SDK is required (dotnet with a 10.x SDK on PATH); install it and run this again." >&2
  exit 1
fi

# Window tests need a virtual display and Mesa; text needs the Latin and CJK fonts; web pages open through xdg-open.
packages=(xvfb xauth libgl1-mesa-dri fonts-dejavu-core fonts-droid-fallback xdg-utils)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" -ne 0 ]; then
    echo "setup: missing Debian packages: ${missing[*]}; run this script as root to install them." >&2
    exit 1
  fi
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

dotnet restore Orvalen.slnx --nologo -v q
echo "setup: done"
