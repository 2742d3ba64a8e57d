#!/usr/bin/env bash
# Runs every test of the game on a fresh machine: installs what the tests need, builds, then runs the
# headless suites and the window suite on a virtual screen.
set -euo pipefail
cd "$(dirname "$0")/.."

# What the game needs to run (the web tests use its libssl and libicu, the one window test of the
# native build its clang), and for the window tests a virtual screen and xdotool.
source scripts/packages.sh
scripts/deps.sh "${game_packages[@]}" xvfb xauth xdotool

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
