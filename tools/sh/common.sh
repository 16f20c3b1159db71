# Shared by ./play, ./check and ./dev: finds what the game needs and installs what is missing.
set -euo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

# Debian packages that the game, its tests or its tools load at run time.
NEEDED_PACKAGES=(xvfb xdotool x11-utils fonts-noto-cjk fonts-noto-color-emoji libgl1-mesa-dri libegl1 libgtk-3-0)

missing_packages() {
  local missing=()
  for p in "$@"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
  echo "${missing[@]:-}"
}

ensure_packages() {
  if ! command -v dotnet >/dev/null; then
    echo "The .NET 10 SDK is needed: https://dotnet.microsoft.com/download" >&2
    exit 1
  fi
  if ! command -v dpkg-query >/dev/null; then
    echo "Not a Debian system: please install Xvfb, xdotool, Noto CJK and Noto Color Emoji fonts and Mesa's OpenGL drivers." >&2
    return 0
  fi
  local missing
  missing="$(missing_packages "${NEEDED_PACKAGES[@]}")"
  [ -z "$missing" ] && return 0
  echo "Installing Debian packages: $missing"
  local sudo=""
  [ "$(id -u)" -ne 0 ] && sudo="sudo"
  $sudo apt-get update -qq >/dev/null || true
  # shellcheck disable=SC2086
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq $missing >/dev/null
}

# Starts a virtual display when there is none, and stops it when the calling script ends.
ensure_display() {
  if [ -n "${DISPLAY:-}" ] && xdpyinfo >/dev/null 2>&1; then return 0; fi
  local n=$((90 + RANDOM % 400))
  Xvfb ":$n" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
  XVFB_PID=$!
  trap 'kill $XVFB_PID 2>/dev/null || true' EXIT
  export DISPLAY=":$n"
  for _ in $(seq 50); do xdpyinfo >/dev/null 2>&1 && return 0; sleep 0.1; done
  echo "Could not start a virtual display" >&2
  exit 1
}
