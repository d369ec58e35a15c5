#!/usr/bin/env bash
# Installs the Debian packages the app and its tests need, when any is missing. Sourced by run.sh and test.sh.
BATIK_APT_PACKAGES="xvfb xauth libgl1-mesa-dri libglx-mesa0 fonts-dejavu-core libgtk-3-0 chromium chromium-driver"
batik_install_deps() {
  local missing=()
  for p in $BATIK_APT_PACKAGES; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
  if [ ${#missing[@]} -gt 0 ]; then
    local sudo=""
    [ "$(id -u)" -ne 0 ] && sudo="sudo"
    echo "Installing: ${missing[*]}"
    $sudo apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${missing[@]}" >/dev/null
  fi
  if ! command -v dotnet >/dev/null; then
    echo "The .NET 10 SDK is needed (dotnet on PATH)." >&2
    return 1
  fi
}

# Starts a virtual screen when no display answers, and says so.
batik_ensure_display() {
  if [ -n "${DISPLAY:-}" ] && [ -e "/tmp/.X11-unix/X${DISPLAY#:}" ]; then return 0; fi
  local n
  for n in $(seq 90 130); do [ -e /tmp/.X11-unix/X$n ] || [ -e /tmp/.X$n-lock ] || break; done
  Xvfb :$n -screen 0 1280x720x24 -nolisten tcp -noreset >/tmp/batik-xvfb-$n.log 2>&1 &
  BATIK_XVFB_PID=$!
  trap 'kill $BATIK_XVFB_PID 2>/dev/null' EXIT
  for _ in $(seq 1 50); do [ -e /tmp/.X11-unix/X$n ] && break; sleep 0.1; done
  export DISPLAY=:$n
  echo "No display found: started a virtual screen (Xvfb) on $DISPLAY."
}
