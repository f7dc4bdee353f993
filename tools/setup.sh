#!/usr/bin/env bash
# Machine set-up for Debian: what the desktop build, the real-window tests and the fonts need.
# Idempotent and non-interactive: installs only what is missing, one line per step.
#
# raylib's native library links only libc and opens the rest at run time (GLFW's X11 and GLX libraries,
# Mesa, ALSA/PulseAudio for miniaudio), so ldd shows nothing: the list below comes from the names it opens.
set -euo pipefail

# apt's output goes to a log that is shown only when a step fails.
log="$(mktemp "${TMPDIR:-/tmp}/storyhouse-setup.XXXXXX")"
trap 'rm -f "$log"' EXIT

say() { printf 'setup: %s\n' "$*"; }
fail() { say "FAILED: $*"; [ -s "$log" ] && tail -n 20 "$log" | sed 's/^/setup:   /'; exit 1; }

command -v dpkg-query >/dev/null && command -v apt-get >/dev/null || fail "needs a Debian system (dpkg-query and apt-get)"

if [ "$(id -u)" -eq 0 ]; then
    as_root=()
elif command -v sudo >/dev/null && sudo -n true 2>/dev/null; then
    as_root=(sudo -n)
else
    as_root=()
    need_root=1
fi

installed() { [ "$(dpkg-query -W -f='${Status}' "$1" 2>/dev/null)" = "install ok installed" ]; }

# "a|b" is satisfied by either package (Debian renamed some libraries with a t64 suffix); the first is
# the one installed.
missing_of() {
    local choice alt ok out=()
    for choice in "$@"; do
        ok=0
        for alt in ${choice//|/ }; do installed "$alt" && ok=1 && break; done
        [ "$ok" -eq 1 ] || out+=("${choice%%|*}")
    done
    echo "${out[*]}"
}

updated=0
apt_install() {
    [ "${need_root:-0}" -eq 1 ] && fail "must install $* but is not root and has no password-less sudo"
    if [ "$updated" -eq 0 ]; then
        "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update >>"$log" 2>&1 || fail "apt-get update"
        updated=1
    fi
    "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y --no-install-recommends "$@" >>"$log" 2>&1 \
        || fail "apt-get install $*"
}

step() {
    local name="$1"; shift
    local missing
    missing="$(missing_of "$@")"
    if [ -z "$missing" ]; then
        say "$name: already installed ($*)"
    else
        # shellcheck disable=SC2086
        apt_install $missing
        say "$name: installed $missing"
    fi
}

step "virtual X server" xvfb xauth
step "Mesa OpenGL" libgl1 libglx0 libglx-mesa0 libgl1-mesa-dri libegl1 libegl-mesa0
step "X11 client libraries" libx11-6 libx11-xcb1 libxcursor1 libxext6 libxi6 libxinerama1 libxrandr2 libxrender1 libxxf86vm1
step "audio libraries" "libasound2|libasound2t64"
step "fonts" fontconfig fonts-dejavu-core

# One CJK font is enough; Noto when the archive has it, WenQuanYi otherwise.
if installed fonts-noto-cjk; then
    say "CJK font: already installed (fonts-noto-cjk)"
elif installed fonts-wqy-microhei; then
    say "CJK font: already installed (fonts-wqy-microhei)"
else
    if [ "$updated" -eq 0 ] && [ "${need_root:-0}" -eq 0 ]; then
        "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update >>"$log" 2>&1 || fail "apt-get update"
        updated=1
    fi
    if apt-cache show fonts-noto-cjk >/dev/null 2>&1; then cjk=fonts-noto-cjk; else cjk=fonts-wqy-microhei; fi
    apt_install "$cjk"
    say "CJK font: installed $cjk"
fi

say "done"
