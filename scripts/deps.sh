#!/usr/bin/env bash
# Installs the Debian packages named on the command line that are missing, and nothing else.
# A name may offer alternatives, "a|b": present when either is installed, and the first that this
# system's package lists know is the one installed (libasound2|libasound2t64, as Debian renamed it).
# As root it calls apt-get directly; otherwise through sudo when that is available.
set -euo pipefail

installed() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q '^install ok installed$'; }

missing=()
for want in "$@"; do
  IFS='|' read -ra alternatives <<< "$want"
  present=
  for pkg in "${alternatives[@]}"; do
    if installed "$pkg"; then present=1; break; fi
  done
  [ -n "$present" ] || missing+=("$want")
done
[ ${#missing[@]} -eq 0 ] && exit 0

echo "installing: ${missing[*]}"
if [ "$(id -u)" -eq 0 ]; then
  as_root=()
elif command -v sudo >/dev/null 2>&1; then
  as_root=(sudo)
else
  echo "missing packages (${missing[*]}) and no way to install them: run as root or install them yourself" >&2
  exit 1
fi
export DEBIAN_FRONTEND=noninteractive
"${as_root[@]}" apt-get update -qq
chosen=()
for want in "${missing[@]}"; do
  IFS='|' read -ra alternatives <<< "$want"
  pick="${alternatives[0]}"
  for pkg in "${alternatives[@]}"; do
    if apt-cache show "$pkg" 2>/dev/null | grep -q '^Package:'; then pick="$pkg"; break; fi
  done
  chosen+=("$pick")
done
"${as_root[@]}" apt-get install -y --no-install-recommends "${chosen[@]}"
