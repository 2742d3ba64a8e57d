# The Debian packages the game needs to run, for the run command and the test command to share
# (sourced, not run). "a|b" offers alternatives, as Debian renamed some of them (scripts/deps.sh):
# the desktop libraries and fonts, the .NET SDK's own libicu and libssl, the CA certificates of the web
# calls, and clang with zlib's headers for the native build.
game_packages=(libgl1-mesa-dri libgl1 libx11-6 libxrandr2 libxcursor1 libxi6 libxinerama1 "libasound2|libasound2t64"
               fonts-noto-core fonts-noto-cjk fonts-dejavu-core
               "libicu72|libicu76" "libssl3|libssl3t64" ca-certificates clang zlib1g-dev)
