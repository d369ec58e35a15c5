#!/usr/bin/env bash
# Installs the Debian packages the app and its tests need, when any is missing. Sourced by run.sh and test.sh.
BATIK_APT_PACKAGES="xvfb xauth x11-utils xdotool libxi6 libgl1-mesa-dri libglx-mesa0 fonts-dejavu-core libgtk-3-0 chromium chromium-driver postgresql"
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

# True when the X display (":N") answers a client, not merely when its socket file exists.
batik_display_answers() {
  if command -v xdpyinfo >/dev/null; then xdpyinfo -display "$1" >/dev/null 2>&1; return; fi
  [ -S "/tmp/.X11-unix/X${1#:}" ]
}

# Starts a virtual screen when no display answers, and says so. Each try waits up to BATIK_XVFB_WAIT seconds
# (default 20) for the screen to answer; a screen that does not is stopped and the next free number tried.
# After three failed tries the last Xvfb log is printed and the function fails.
batik_ensure_display() {
  if [ -n "${DISPLAY:-}" ] && batik_display_answers "$DISPLAY"; then return 0; fi
  local n tries=0 log="" first="${BATIK_DISPLAY_FIRST:-90}" wait="${BATIK_XVFB_WAIT:-20}"
  for n in $(seq "$first" $((first + 40))); do
    { [ -e /tmp/.X11-unix/X$n ] || [ -e /tmp/.X$n-lock ]; } && continue
    log=/tmp/batik-xvfb-$n.log
    Xvfb :$n -screen 0 1280x720x24 -nolisten tcp -noreset >"$log" 2>&1 &
    local pid=$! waited=0
    while kill -0 $pid 2>/dev/null && ! batik_display_answers ":$n" && [ $waited -lt $((wait * 10)) ]; do
      sleep 0.1; waited=$((waited + 1))
    done
    if kill -0 $pid 2>/dev/null && batik_display_answers ":$n"; then
      BATIK_XVFB_PID=$pid
      trap 'kill $BATIK_XVFB_PID 2>/dev/null' EXIT
      export DISPLAY=:$n
      echo "No display found: started a virtual screen (Xvfb) on $DISPLAY."
      return 0
    fi
    kill $pid 2>/dev/null
    wait $pid 2>/dev/null
    tries=$((tries + 1))
    [ $tries -ge 3 ] && break
  done
  echo "Could not start a virtual screen (Xvfb) after $tries tries. Last log ($log):" >&2
  [ -n "$log" ] && cat "$log" >&2
  return 1
}
