# Sourced by the bench scripts: start_virtual_screen FIRST starts Xvfb at 1280x720 on the first free display
# number from FIRST up, sets xpid to its process id and exports DISPLAY, and waits for its socket.
start_virtual_screen() {
  local d=${1:-120}
  while [ -e "/tmp/.X11-unix/X$d" ] || [ -e "/tmp/.X$d-lock" ]; do d=$((d + 1)); done
  Xvfb ":$d" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  xpid=$!
  export DISPLAY=":$d"
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$d" ] && break; sleep 0.1; done
}
