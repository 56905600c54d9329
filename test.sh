#!/usr/bin/env bash
# The test command: installs the display packages a fresh Debian/Ubuntu machine lacks, then runs every test.
# The window tests start their own virtual display (Xvfb) when DISPLAY is unset. Extra arguments go to dotnet test.
set -uo pipefail
cd "$(dirname "$0")"

# libraylib.so links only libc and libm; GLFW, rlgl and miniaudio open the rest at run time.
packages=(
  xvfb xauth                               # the virtual display
  xdotool                                  # clicks in the window for the quick-click test
  x11-xserver-utils                        # xrdb: a doubled pixel density for the high-density window test
  libgl1 libglx-mesa0 libgl1-mesa-dri      # libGL.so.1 and Mesa's software rasteriser (swrast/llvmpipe)
  libx11-6 libx11-xcb1 libxext6 libxrender1 libxrandr2 libxinerama1 libxcursor1 libxi6 libxxf86vm1   # GLFW on X11
  libasound2                               # miniaudio's ALSA backend (without it audio is silent, not broken)
)
need=0
command -v Xvfb >/dev/null 2>&1 || need=1
command -v xdotool >/dev/null 2>&1 || need=1
command -v xrdb >/dev/null 2>&1 || need=1
for lib in libGL.so.1 libGLX_mesa.so.0 libX11.so.6 libX11-xcb.so.1 libXext.so.6 libXrender.so.1 libXrandr.so.2 \
           libXinerama.so.1 libXcursor.so.1 libXi.so.6 libXxf86vm.so.1 libasound.so.2; do
  ldconfig -p 2>/dev/null | grep -q "$lib" || need=1
done
ls /usr/lib/*/dri/swrast_dri.so >/dev/null 2>&1 || need=1
if [ "$need" -eq 1 ]; then
  if command -v apt-get >/dev/null 2>&1; then
    echo "installing: ${packages[*]}"
    SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
    $SUDO apt-get update -qq >/dev/null 2>&1 || true
    if ! DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${packages[@]}" >/tmp/korel-test-apt.log 2>&1; then
      echo "warning: apt-get install failed (the window tests will say what is missing):"; tail -5 /tmp/korel-test-apt.log
    fi
  else
    echo "warning: no apt-get; install Xvfb, Mesa's OpenGL and the X11 client libraries for the window tests"
  fi
fi

exec dotnet test Korel.slnx "$@"
