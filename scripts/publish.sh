#!/usr/bin/env bash
# Publishes the game as a native program under out/native when there is none yet or any of its
# sources is newer than the last publish, and prints the program's path. Everything else it says
# goes to the standard error. The JIT build in the projects' own bin/ and obj/ is left alone.
# Needs clang and zlib's headers (scripts/play.sh and scripts/test.sh install them).
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/out/native"
exe="$out/publish/App/release_linux-x64/pelloran"
stamp="$out/.published"

if [ ! -x "$exe" ] || "$root/scripts/sources-newer.sh" "$stamp"; then
    echo "Publishing the game as a native program (a minute the first time)..." >&2
    mkdir -p "$out"
    # Marked before the publish starts, so that a source saved during it is seen as newer next time.
    "$root/scripts/sources-newer.sh" --mark "$stamp.next"
    rm -f "$stamp"
    DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 \
        dotnet publish "$root/app" -c Release --artifacts-path "$out" -v q --nologo >&2
    mv "$stamp.next" "$stamp"
fi
echo "$exe"
