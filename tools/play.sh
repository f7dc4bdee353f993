#!/usr/bin/env bash
# Plays Storyhouse in a window. Installs what it needs first; options go to the game (see README).
set -euo pipefail
cd "$(dirname "$0")/.."
bash tools/setup.sh
exec dotnet run --project src/Storyhouse -c Release -- "$@"
