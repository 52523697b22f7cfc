#!/usr/bin/env bash
# Publishes the desktop program compiled ahead of time (needs clang and zlib1g-dev): its `--simulate` starts without a
# just-in-time compiler, which is most of a one-battle process's time. Content names types by name, so our assemblies
# are kept whole (partial trimming); the battle's packers and fixture reader are generated at build time.
#   tools/publish-native.sh [OUT_DIR]   (default out/native; run OUT_DIR/Vorel.Desktop --simulate content/battles/quest103.json)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-out/native}"
linker=""
for cc in clang clang-19 clang-18 clang-17 clang-16 clang-15 clang-14; do
  if command -v "$cc" >/dev/null 2>&1; then linker="$cc"; break; fi
done
[ -n "$linker" ] || { echo "publish-native: no clang found (apt-get install clang zlib1g-dev)" >&2; exit 1; }
dotnet publish src/Desktop -c Release -r linux-x64 -nologo -v quiet -clp:ErrorsOnly -p:PublishAot=true -p:TrimMode=partial \
  -p:TreatWarningsAsErrors=false -p:CppCompilerAndLinker="$linker" -o "$out"
echo "native program: $out/Vorel.Desktop"
