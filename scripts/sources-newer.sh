#!/usr/bin/env bash
# Whether the game's build is out of date against a stamp file. The game's sources are the app, the
# engine, its window back-end, the game, the settings and the shared build properties.
#   sources-newer.sh STAMP          exits 0 when the build is out of date: the stamp is missing, a source
#                                   is newer than it, or a source was added or deleted since it was
#                                   marked; exits 1 when the build is up to date.
#   sources-newer.sh --mark STAMP   marks a build: writes the list of the sources into the stamp.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
sources=("$root/app" "$root/engine" "$root/engine.raylib" "$root/game" "$root/settings" "$root/Directory.Build.props")

list() {
    find "${sources[@]}" \( -name bin -o -name obj \) -prune -o -type f -print 2>/dev/null | LC_ALL=C sort
}

if [ "${1:-}" = "--mark" ]; then
    stamp="${2:?usage: sources-newer.sh --mark STAMP}"
    list > "$stamp"
    exit 0
fi
stamp="${1:?usage: sources-newer.sh STAMP}"

[ -f "$stamp" ] || exit 0
newer="$(find "${sources[@]}" \( -name bin -o -name obj \) -prune -o -type f -newer "$stamp" -print -quit 2>/dev/null)"
[ -n "$newer" ] && exit 0
# A deleted source leaves every remaining one older than the stamp: the list shows it.
! list | cmp -s - "$stamp"
