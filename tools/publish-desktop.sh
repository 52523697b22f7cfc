#!/usr/bin/env bash
# Publishes the desktop program as it ships: self-contained, the runtime, the framework and our assemblies compiled
# ahead of time into one composite image. Inside one image the compiler also makes the framework's generic code over
# our types (lists and dictionaries of our structs), which separately compiled images leave to the just-in-time
# compiler on the main thread at start-up.
#   tools/publish-desktop.sh [OUT_DIR]   (default out/desktop; run OUT_DIR/Vorel.Desktop)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-out/desktop}"
dotnet publish src/Desktop -c Release -r linux-x64 --self-contained -nologo -v quiet -clp:ErrorsOnly \
  -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:ReadyToRunOurs=false -o "$out"
echo "desktop program: $out/Vorel.Desktop"
