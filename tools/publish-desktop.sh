#!/usr/bin/env bash
# Publishes the desktop program as it ships: self-contained, each of our assemblies compiled ahead of time beside its
# IL, as the build does, next to the runtime's own compiled framework. Not one composite image of it all: that starts
# the title about 0.1 s sooner (the framework's generic code over our types is in the image) but keeps about 20 MiB
# more resident at home and in a battle, its used code spread over a 109 MB file.
#   tools/publish-desktop.sh [OUT_DIR]   (default out/desktop; run OUT_DIR/Vorel.Desktop)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-out/desktop}"
dotnet publish src/Desktop -c Release -r linux-x64 --self-contained -nologo -v quiet -clp:ErrorsOnly \
  -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=false -p:ReadyToRunOurs=false -o "$out"
echo "desktop program: $out/Vorel.Desktop"
