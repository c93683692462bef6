#!/usr/bin/env bash
# Checks that the client's folders depend only downwards: each layer is compiled on its own together with the
# layers below it, so a file that names a type of a higher layer does not compile. Run after the solution is built.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
client="$root/src/Orvalen"
out="$root/artifacts/layers"

# Lowest first. The screens (lobby/, deck/, battle/table/, battle/seats/) and the files at the client's root sit on
# top and are checked by the client's own build.
layers=(models battle/state network battle/session shell)

rm -rf "$out"
mkdir -p "$out"
items=""
projects=()
for i in "${!layers[@]}"; do
  layer=${layers[$i]}
  items+="    <Compile Include=\"$client/$layer/**/*.cs\" Exclude=\"$client/$layer/**/obj/**;$client/$layer/**/bin/**\" />"$'\n'
  name="$i-${layer//\//-}"
  mkdir -p "$out/$name"
  cat > "$out/$name/$name.csproj" <<PROJ
<Project Sdk="Microsoft.NET.Sdk">
  <PropertyGroup>
    <AssemblyName>Orvalen.Layer$i</AssemblyName>
    <EnableDefaultCompileItems>false</EnableDefaultCompileItems>
    <TreatWarningsAsErrors>false</TreatWarningsAsErrors>
    <NoWarn>\$(NoWarn);CS0067;CS0169;CS0414;CS0649;CS8618</NoWarn>
  </PropertyGroup>
  <ItemGroup>
$items  </ItemGroup>
  <ItemGroup>
    <ProjectReference Include="$root/src/Orvalen.Engine/Orvalen.Engine.csproj" />
  </ItemGroup>
</Project>
PROJ
  projects+=("$out/$name/$name.csproj")
done

status=0
for i in "${!layers[@]}"; do
  log="$out/$i.log"
  if ! dotnet build "${projects[$i]}" -c Release --nologo -v q -clp:ErrorsOnly -p:RunAnalyzers=false > "$log" 2>&1; then
    echo "layers: ${layers[$i]}/ does not build with only the layers below it; it names something above it:" >&2
    grep -E 'error CS' "$log" | sed -E "s#$client/##; s# \[.*##" | sort -u | head -40 >&2
    status=1
    break
  fi
done
exit $status
