#!/usr/bin/env bash
# Makes a self-contained linux-x64 build of the game: the program with its .NET runtime and native
# libraries, and the content folder beside it. The folder runs on a Linux machine without the .NET SDK:
#   ./tools/publish.sh [OUT]          (default OUT: dist/storyhouse-linux-x64)
#   OUT/Storyhouse                    (the window needs X11 or Wayland, OpenGL 3.3 and the fonts setup.sh installs)
# Published for one runtime identifier on purpose: without it every platform's native libraries come along.
set -euo pipefail
cd "$(dirname "$0")/.."

out="${1:-dist/storyhouse-linux-x64}"
limit_mb=200

rm -rf "$out"
dotnet publish src/Storyhouse/Storyhouse.csproj -nologo -v quiet \
    -c Release -r linux-x64 --self-contained true \
    -p:PublishReadyToRun=true -p:DebugType=none -p:GenerateDocumentationFile=false \
    -o "$out"
rm -f "$out"/*.xml
cp -r content "$out/content"

size_mb="$(du -sm "$out" | cut -f1)"
echo "Published $out: ${size_mb} MB"
if [ "$size_mb" -ge "$limit_mb" ]; then
    echo "publish: the build is ${size_mb} MB, over the ${limit_mb} MB it may take" >&2
    exit 1
fi
