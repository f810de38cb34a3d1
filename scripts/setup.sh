#!/usr/bin/env bash
# Installs what the hub needs on a Debian machine, only where it is missing.
set -euo pipefail

need_pkgs=(
  libluajit-5.1-2 libluajit-5.1-dev lua-cjson   # the Lua machine and cjson
  gcc libc6-dev                                 # the Lua runtime's C trampoline
  xvfb xauth libgl1 libgl1-mesa-dri libegl1     # virtual display for rendering tests
  xdotool                                       # real pointer events in end-to-end tests
  libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1
  libasound2                                    # audio device (null under tests)
  libvorbisfile3                                # the OGG Vorbis decoder (the reference one, sturdy on damaged streams)
  fonts-wqy-microhei                            # a CJK-capable font for the texts
  sqlite3 zip unzip curl                        # tools the tests and benchmarks compare against
  vorbis-tools lame                             # encoders that make OGG and MP3 test sounds
)

missing=()
for p in "${need_pkgs[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done

if [ ${#missing[@]} -gt 0 ]; then
  echo "setup: installing ${missing[*]}"
  SUDO=""
  if [ "$(id -u)" -ne 0 ]; then SUDO="sudo"; fi
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "setup: the .NET 10 SDK is required (dotnet on PATH); install it and run again" >&2
  exit 1
fi
major=$(dotnet --version | cut -d. -f1)
if [ "$major" -lt 10 ]; then
  echo "setup: .NET SDK $(dotnet --version) found, 10 or newer is required" >&2
  exit 1
fi
