# Sourced by the scripts: installs Debian packages that are missing, when this user may (root with apt-get),
# and otherwise says what is missing. Usage: ensure_debian_packages "what fails without them" PKG...
installed_debian_package() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"; }

# All of the packages installed, in one query (true where there is no dpkg to ask).
debian_packages_installed() {
  command -v dpkg-query >/dev/null 2>&1 || return 0
  [ "$(dpkg-query -W -f='${Status}\n' "$@" 2>/dev/null | grep -c 'install ok installed')" = "$#" ]
}

ensure_debian_packages() {
  local consequence=$1; shift
  command -v dpkg-query >/dev/null 2>&1 || return 0
  debian_packages_installed "$@" && return 0
  local need=() pkg
  for pkg in "$@"; do
    installed_debian_package "$pkg" || need+=("$pkg")
  done
  ((${#need[@]})) || return 0
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "installing: ${need[*]}" >&2
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}") >/dev/null 2>&1 \
      || echo "warning: could not install ${need[*]}; $consequence" >&2
  else
    echo "warning: missing ${need[*]} (install them with apt-get); $consequence" >&2
  fi
}

# Mesa's OpenGL and the X client libraries the window (GLFW) loads.
WINDOW_PACKAGES=(libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1)

# OpenAL Soft: the microphone's capture backend (without it there is simply no microphone).
SOUND_PACKAGES=(libopenal1)

# The real peers of the update tests: nginx serves an update set, curl is the benchmark's yardstick.
UPDATE_PEER_PACKAGES=(nginx curl)

# rsvg-convert: the content build renders the game's SVG art (icons, panels) to PNG with it.
CONTENT_PACKAGES=(librsvg2-bin)

# espeak-ng speaks the voice tests' sample file; sox pads it and checks the recorder's WAV files.
VOICE_TEST_PACKAGES=(espeak-ng sox)

# The other peers of bench/compare: Info-ZIP against the script extraction, Debian's Lua against our runtime,
# xxhsum and md5sum (coreutils) against our file hashing, and Xvfb for the window rows when there is no display.
COMPARE_PEER_PACKAGES=(unzip lua5.4 xvfb xauth xxhash)

# The C compiler the build compiles the native Lua call library with (src/Framework/Lua/Native), installed only
# when there is no `cc` at all: a compiler from elsewhere on the PATH is as good.
C_COMPILER_PACKAGES=(gcc libc6-dev)
ensure_c_compiler() {
  command -v cc >/dev/null 2>&1 && return 0
  ensure_debian_packages "the build will fail: it needs a C compiler (cc)" "${C_COMPILER_PACKAGES[@]}"
}
