#!/usr/bin/env bash
# Starts the game in a window: installs what it needs when it is missing (the desktop libraries, the
# .NET SDK's own libicu and libssl, and clang with zlib's headers for the native build), publishes the
# game as a native program when its sources are newer than the last publish, and, on a machine without
# a display, runs it in a virtual one. Every argument is passed on to the game (see: scripts/play.sh --help).
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"

source "$root/scripts/packages.sh"
packages=("${game_packages[@]}")
if [ -z "${DISPLAY:-}" ]; then
    packages+=(xvfb xauth)
fi
if ! "$root/scripts/deps.sh" "${packages[@]}"; then
    echo "Trying to start anyway." >&2
fi

if ! command -v dotnet >/dev/null 2>&1; then
    echo "The .NET 10 SDK (dotnet) is needed to build the game; install it and run this again." >&2
    exit 1
fi

if command -v clang >/dev/null 2>&1; then
    exe="$("$root/scripts/publish.sh")"
else
    # Without clang there is no native build: the JIT build plays the same game, only starts slower.
    echo "clang is missing, so the game runs as a JIT build (it starts slower)." >&2
    exe="$root/app/bin/Release/net10.0/linux-x64/pelloran"
    stamp="$root/app/bin/Release/.built-by-play"
    if [ ! -x "$exe" ] || "$root/scripts/sources-newer.sh" "$stamp"; then
        echo "Building the game..."
        mkdir -p "$(dirname "$stamp")"
        "$root/scripts/sources-newer.sh" --mark "$stamp.next"
        dotnet build -c Release "$root/app" -v q --nologo
        mv "$stamp.next" "$stamp"
    fi
fi

if [ -n "${DISPLAY:-}" ]; then
    exec "$exe" "$@"
fi
echo "No display here: running the game in a virtual 1280x720 display (xvfb-run)."
echo "Nothing shows on screen; use --seconds N --screenshot FILE to get a picture of it."
exec xvfb-run -a -s "-screen 0 1280x720x24" "$exe" "$@"
