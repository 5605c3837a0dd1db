#!/usr/bin/env bash
# Mesa's software renderer with debug symbols, from the source Debian bookworm ships (22.3.6-1+deb12u1, the Mesa the
# window runs of CI and bench/crash-stress.sh meet), so that gdb names the driver's frames and variables in a hung
# run's live backtrace or a crashed run's core: gallium swrast/llvmpipe only, GLX through glvnd, no Vulkan, -O2 -g
# with NDEBUG as Debian builds it. The build stays outside the repository (never commit it).
#
#   bench/mesa-debug.sh [-w] [DIR]    (DIR default /tmp/mesa-debug; as root, installs the build tools with apt-get)
#     -w  apply bench/mesa-race-widening.patch too: the rasterizer's fence race (see docs/measurements.md) widened,
#         switched by variables read once: LP_RACE_SIGNAL_US=N (sleep N us between the fence's count and its
#         broadcast, when no thread waits on it), LP_RACE_CHECK_US=N (sleep before an unlocked "signalled?" read),
#         LP_RACE_FIX=1 (that read takes the fence's lock), LP_RACE_TRAP=1 (abort where a fence is destroyed while
#         the rasterizer thread signals it, so the core holds the freeing stack; else one line on stderr).
#         Also builds DIR/swaploop from bench/mesa-swaploop.c.
# Then run a window with the build:
#   LD_LIBRARY_PATH=DIR/lib LIBGL_DRIVERS_PATH=DIR/lib/dri __GLX_VENDOR_LIBRARY_NAME=mesa LIBGL_ALWAYS_SOFTWARE=1 ...
# (the process's /proc/PID/maps shows DIR/lib/dri/swrast_dri.so). For the stress script, put them in STRESS_ENV.
# Run it under taskset to keep the build to a few processors: ninja takes as many jobs as nproc counts.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
widen=0
[ "${1:-}" = -w ] && { widen=1; shift; }
dir=$(realpath -m "${1:-/tmp/mesa-debug}")
version=22.3.6 debian=22.3.6-1+deb12u1
pool=http://deb.debian.org/debian/pool/main/m/mesa
case $dir in "$root"|"$root"/*) echo "mesa-debug: $dir is inside the repository; build outside it"; exit 2 ;; esac

if [ "$(id -u)" = 0 ] && ! command -v meson >/dev/null; then
  DEBIAN_FRONTEND=noninteractive apt-get install -y -q meson ninja-build pkg-config llvm-15-dev libclang-15-dev \
    python3-mako bison flex glslang-tools libdrm-dev libexpat1-dev zlib1g-dev libzstd-dev libelf-dev libglvnd-dev \
    libx11-dev libxext-dev libxfixes-dev libxxf86vm-dev libxrandr-dev libx11-xcb-dev libxshmfence-dev \
    libxcb-glx0-dev libxcb-shm0-dev libxcb-dri2-0-dev libxcb-dri3-dev libxcb-present-dev libxcb-randr0-dev \
    libxcb-sync-dev libxcb-xfixes0-dev >/dev/null
fi

mkdir -p "$dir/src"
cd "$dir/src"
for f in "mesa_$version.orig.tar.gz" "mesa_$debian.diff.gz"; do [ -s "$f" ] || curl -sSfLO "$pool/$f"; done
src=$dir/src/mesa-$version
rm -rf "$src"
tar xzf "mesa_$version.orig.tar.gz"
cd "$src"
zcat "../mesa_$debian.diff.gz" | patch -p1 -s
while read -r p; do [ -n "$p" ] && patch -p1 -s <"debian/patches/$p"; done <debian/patches/series
[ $widen = 1 ] && patch -p1 <"$root/bench/mesa-race-widening.patch"

# Debian's own llvm-config first, and the system's python (its mako), as debian/rules has it.
export PATH=/usr/lib/llvm-15/bin:/usr/bin:$PATH
meson setup build --prefix="$dir" --libdir=lib --buildtype=debugoptimized -Db_ndebug=true \
  -Dplatforms=x11 -Dglx=dri -Dgallium-drivers=swrast -Dvulkan-drivers= -Degl=disabled -Dgbm=disabled -Ddri3=enabled \
  -Dglvnd=true -Dshared-glapi=enabled -Dllvm=enabled -Dshared-llvm=enabled -Dgles1=disabled -Dgles2=enabled \
  -Dgallium-vdpau=disabled -Dgallium-va=disabled -Dgallium-xa=disabled -Dgallium-opencl=disabled \
  -Dgallium-nine=false -Dosmesa=false -Dvalgrind=disabled -Dlmsensors=disabled -Dlibunwind=disabled \
  -Dintel-clc=disabled -Dvideo-codecs= -Dzstd=enabled -Dbuild-tests=false >"$dir/meson.log"
ninja -C build >"$dir/build.log"
ninja -C build install >>"$dir/build.log"
if [ $widen = 1 ]; then gcc -O1 -g -o "$dir/swaploop" "$root/bench/mesa-swaploop.c" -lGL -lX11; fi
echo "mesa-debug: $dir/lib/dri/swrast_dri.so$([ $widen = 1 ] && echo ", race widening patched in, $dir/swaploop")"
echo "mesa-debug: LD_LIBRARY_PATH=$dir/lib LIBGL_DRIVERS_PATH=$dir/lib/dri __GLX_VENDOR_LIBRARY_NAME=mesa"
