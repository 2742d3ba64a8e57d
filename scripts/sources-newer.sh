#!/usr/bin/env bash
# Exits 0 when the game's build is out of date against the stamp file named: the stamp is missing, or
# a source of the game (the app, the engine, its window back-end, the game, the settings, the shared
# build properties) is newer than it. Exits 1 when the stamp is newer than every source.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
stamp="${1:?usage: sources-newer.sh STAMP}"

[ -f "$stamp" ] || exit 0
newer="$(find "$root/app" "$root/engine" "$root/engine.raylib" "$root/game" "$root/settings" "$root/Directory.Build.props" \
    \( -name bin -o -name obj \) -prune -o -type f -newer "$stamp" -print -quit 2>/dev/null)"
[ -n "$newer" ]
