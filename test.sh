#!/usr/bin/env bash
# The whole test suite, set up on the spot: installs what the tests need when it can (as root or through sudo),
# else says what to install and stops; then runs every test on a virtual screen of its own.
# Usage: ./test.sh [extra dotnet test arguments, e.g. --filter Soak]
set -euo pipefail
cd "$(dirname "$0")"

# What the tests need besides the .NET SDK, one need a line: "check package...". The check is a command on the
# PATH, a file, or "-" to ask the package manager about the packages themselves. Add a line for a new need.
needs=(
  "xvfb-run xvfb xauth"                                     # the virtual screen for the window tests
  "- libgl1 libgl1-mesa-dri libglx-mesa0"                   # GL for the window
  "- libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1"   # X for the window
  "fc-match fontconfig"
  "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf fonts-dejavu-core"  # the game's text
  "xdotool xdotool"                                         # the end-to-end test presses the pointer
  "xwd x11-apps"                                            # ... and takes pictures of the window
  "cc clang"                                                # the NativeAOT publish (the shipped build) links with
  "- zlib1g-dev"                                            # the system's C toolchain and zlib
)

installed() {
  local what=$1; shift
  case $what in
    -) ! command -v dpkg >/dev/null 2>&1 || dpkg -s "$@" >/dev/null 2>&1 ;;
    /*) [ -e "$what" ] ;;
    *) command -v "$what" >/dev/null 2>&1 ;;
  esac
}

missing=()
for line in "${needs[@]}"; do
  read -r -a list <<<"$line"
  installed "${list[@]}" || missing+=("${list[@]:1}")
done

if [ ${#missing[@]} -gt 0 ]; then
  if command -v apt-get >/dev/null 2>&1; then
    install=(apt-get install -y -qq --no-install-recommends "${missing[@]}")
    hint="sudo apt-get install ${missing[*]}"
  elif command -v dnf >/dev/null 2>&1; then
    install=(dnf install -y "${missing[@]}")
    hint="sudo dnf install ${missing[*]} (package names are Debian's; yours may differ)"
  else
    install=()
    hint="install: ${missing[*]} (Debian package names)"
  fi
  if [ ${#install[@]} -gt 0 ] && [ "$(id -u)" -eq 0 ]; then
    sudo=()
  elif [ ${#install[@]} -gt 0 ] && command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then
    sudo=(sudo)
  else
    echo "test.sh: the tests need packages that are not installed and this script cannot install them." >&2
    echo "Run this once, then ./test.sh again:" >&2
    echo "  $hint" >&2
    exit 2
  fi
  echo "test.sh: installing ${missing[*]}"
  export DEBIAN_FRONTEND=noninteractive
  if [ "${install[0]}" = apt-get ]; then "${sudo[@]}" apt-get update -qq; fi
  "${sudo[@]}" "${install[@]}"
fi

command -v dotnet >/dev/null 2>&1 || { echo "test.sh: the .NET SDK is missing (https://dotnet.microsoft.com/download)" >&2; exit 2; }

# A virtual screen of our own: -a takes the first free display number from a random start, so runs side by side
# on one machine do not race for the same one; it goes when the tests end. -noreset: by default the X server resets
# when its last client leaves and refuses connections meanwhile, and a window test that opens right after another
# one then fails inside raylib.
exec xvfb-run -a -n $((100 + RANDOM % 800)) -s "-screen 0 1280x1024x24 -nolisten tcp -noreset" dotnet test Zarvo.slnx -c Release "$@"
