#!/usr/bin/env bash
# Runs every test of the game on a fresh machine: installs what the tests need, builds, then runs the
# headless suites and the window suite on a virtual screen.
set -euo pipefail
cd "$(dirname "$0")/.."

# Window tests need a virtual screen, GL, the fonts and xdotool; the web tests need libssl3 and libicu;
# the native build that one window test runs needs clang and zlib's headers.
scripts/deps.sh xvfb xauth xdotool fonts-noto-core fonts-noto-cjk fonts-dejavu-core \
  libssl3 libicu72 libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxcursor1 libxi6 libxinerama1 libasound2 \
  clang zlib1g-dev

if ! command -v dotnet >/dev/null 2>&1; then
  echo "the .NET 10 SDK (dotnet) is needed on PATH" >&2
  exit 1
fi

# Sound plays into a null ALSA device, so audio code runs the same without a sound card.
export ALSA_CONFIG_PATH="$PWD/scripts/alsa-null.conf"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet build Pelloran.slnx -c Release -v q -nologo
# The native program, as players run it (out/native; published again only when a source changed).
scripts/publish.sh >/dev/null
dotnet test tests/Engine.Tests -c Release --no-build -v q --nologo
dotnet test tests/Game.Tests -c Release --no-build -v q --nologo
xvfb-run -a -s "-screen 0 1920x1080x24" dotnet test tests/Window.Tests -c Release --no-build -v q --nologo
