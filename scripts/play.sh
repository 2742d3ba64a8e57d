#!/usr/bin/env bash
# Starts the game in a window: builds it when the sources are newer than the build, installs the
# desktop libraries it needs when they are missing, and, on a machine without a display, runs it in
# a virtual one. Every argument is passed on to the game (see: scripts/play.sh --help).
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
exe="$root/app/bin/Release/net10.0/linux-x64/pelloran"
# Touched after each build of ours: an up-to-date build leaves the program's own timestamp alone.
stamp="$root/app/bin/Release/.built-by-play"

packages=(libgl1-mesa-dri libgl1 libx11-6 libxrandr2 libxcursor1 libxi6 libxinerama1 libasound2
          fonts-noto-core fonts-noto-cjk fonts-dejavu-core)
if [ -z "${DISPLAY:-}" ]; then
    packages+=(xvfb xauth)
fi

missing=()
for p in "${packages[@]}"; do
    # A package counts as present when dpkg knows it as installed (libasound2 may come as libasound2t64).
    if ! dpkg -s "$p" 2>/dev/null | grep -q '^Status: install ok installed'; then
        if [ "$p" = libasound2 ] && dpkg -s libasound2t64 2>/dev/null | grep -q '^Status: install ok installed'; then
            continue
        fi
        missing+=("$p")
    fi
done
if [ ${#missing[@]} -gt 0 ]; then
    echo "Installing what the game needs: ${missing[*]}"
    if [ "$(id -u)" -eq 0 ]; then
        apt-get update -q
        DEBIAN_FRONTEND=noninteractive apt-get install -y --no-install-recommends "${missing[@]}"
    elif command -v sudo >/dev/null 2>&1; then
        sudo apt-get update -q
        sudo DEBIAN_FRONTEND=noninteractive apt-get install -y --no-install-recommends "${missing[@]}"
    else
        echo "Cannot install them (not root and no sudo); trying to start anyway." >&2
    fi
fi

if ! command -v dotnet >/dev/null 2>&1; then
    echo "The .NET 10 SDK (dotnet) is needed to build the game; install it and run this again." >&2
    exit 1
fi
# Build when there is no build yet or any source is newer than the last one.
if [ ! -x "$exe" ] || [ ! -f "$stamp" ] || [ -n "$(find "$root/app" "$root/engine" "$root/engine.raylib" "$root/game" \
        "$root/settings" "$root/Directory.Build.props" \( -name bin -o -name obj \) -prune -o -type f -newer "$stamp" -print -quit 2>/dev/null)" ]; then
    echo "Building the game..."
    dotnet build -c Release "$root/app" -v q --nologo
    touch "$stamp"
fi

if [ -n "${DISPLAY:-}" ]; then
    exec "$exe" "$@"
fi
echo "No display here: running the game in a virtual 1280x720 display (xvfb-run)."
echo "Nothing shows on screen; use --seconds N --screenshot FILE to get a picture of it."
exec xvfb-run -a -s "-screen 0 1280x720x24" "$exe" "$@"
