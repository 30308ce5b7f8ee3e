#!/usr/bin/env bash
# Installs what a fresh Debian machine lacks for building, running and testing
# CardTranslator. Sourced by run.sh and test.sh; installs only what is missing.
set -euo pipefail

# Debian packages the build, the app and the tests need (clang and zlib1g-dev link the native cardtr).
CARDTR_DEBIAN_PACKAGES=(
  ca-certificates curl
  libtesseract5 liblept5 tesseract-ocr-eng
  xvfb xauth libgl1-mesa-dri xdotool
  fontconfig fonts-ipafont-gothic
  clang zlib1g-dev
)

as_root() {
  if [ "$(id -u)" -eq 0 ]; then "$@"; else sudo "$@"; fi
}

install_missing_debian_packages() {
  command -v dpkg-query >/dev/null 2>&1 || { echo "dpkg-query not found: install these packages by hand: ${CARDTR_DEBIAN_PACKAGES[*]}" >&2; return 0; }
  local missing=()
  for pkg in "${CARDTR_DEBIAN_PACKAGES[@]}"; do
    if ! dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q 'install ok installed'; then
      missing+=("$pkg")
    fi
  done
  if [ "${#missing[@]}" -gt 0 ]; then
    echo "Installing Debian packages: ${missing[*]}"
    as_root env DEBIAN_FRONTEND=noninteractive apt-get update -q
    as_root env DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends "${missing[@]}"
  fi
}

ensure_dotnet() {
  if command -v dotnet >/dev/null 2>&1 && dotnet --list-sdks 2>/dev/null | grep -q '^10\.'; then
    return 0
  fi
  if [ -x "$HOME/.dotnet/dotnet" ] && "$HOME/.dotnet/dotnet" --list-sdks 2>/dev/null | grep -q '^10\.'; then
    export PATH="$HOME/.dotnet:$PATH"; export DOTNET_ROOT="$HOME/.dotnet"; return 0
  fi
  echo "Installing the .NET 10 SDK into $HOME/.dotnet"
  local installer
  installer="$(mktemp)"
  curl -fsSL https://dot.net/v1/dotnet-install.sh -o "$installer"
  bash "$installer" --channel 10.0 --install-dir "$HOME/.dotnet"
  rm -f "$installer"
  export PATH="$HOME/.dotnet:$PATH"; export DOTNET_ROOT="$HOME/.dotnet"
}

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1
export DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
install_missing_debian_packages
ensure_dotnet
