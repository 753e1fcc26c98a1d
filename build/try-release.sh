#!/usr/bin/env bash
# Starts the built release as a player would, after build/release.sh: the Linux archive extracted in a fresh folder
# and, when run as root, the Debian package installed for real (its Depends resolved by apt) and removed again.
# Each run has nothing in its environment but HOME and DISPLAY (a virtual display of its own) and plays a few
# seconds; it must exit 0, save under that HOME, draw a real picture, give its window the game's icon at every
# size, and write nothing beside the game's own files.
#
# Usage: bash build/try-release.sh [VERSION]   (VERSION defaults to the Version of Directory.Build.props)
# Needs what build/release.sh needs, and x11-utils (xwininfo, xprop) to read the window's icon.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

fail() { echo "try-release: $*" >&2; exit 1; }
step() { echo "== $*"; }

for tool in Xvfb xwininfo xprop tar dotnet; do
  command -v "$tool" >/dev/null 2>&1 || fail "$tool is missing (.ci/run installs what the release needs)"
done
version=${1:-$(dotnet msbuild src/FormDash.Desktop/FormDash.Desktop.csproj -nologo -getProperty:Version)}
archive=dist/FormDash-$version-linux-x64.tar.gz
package=dist/formdash_${version/-/\~}_amd64.deb
[[ -f $archive && -f $package ]] || fail "build the release first (bash build/release.sh $version)"

work=$(mktemp -d "${TMPDIR:-/tmp}/formdash-try.XXXXXX")
xvfb=
cleanup() {
  if [[ -n $xvfb ]]; then kill "$xvfb" 2>/dev/null || true; wait "$xvfb" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

# A display of its own, which asks no authorisation of its clients: so DISPLAY is all a game needs to reach it.
for display in $(seq 91 199); do [[ -e /tmp/.X11-unix/X$display || -e /tmp/.X$display-lock ]] || break; done
Xvfb ":$display" -screen 0 800x1000x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
xvfb=$!
for _ in $(seq 100); do [[ -S /tmp/.X11-unix/X$display ]] && break; sleep 0.1; done
[[ -S /tmp/.X11-unix/X$display ]] || fail "the virtual display :$display did not start: $(cat "$work/xvfb.log")"

dotnet build tools/FormDash.Tools/FormDash.Tools.csproj -c Release --nologo -v quiet -o "$work/tools" >/dev/null

# The sizes of the icons a window carries, as the task bar and the window list read them (_NET_WM_ICON: width,
# height, then width × height pixels, for each size).
icon_sizes() { # WINDOW
  DISPLAY=:$display xprop -id "$1" -len 4000000 -notype 32c _NET_WM_ICON \
    | sed 's/^[^=]*= *//' | tr ',' '\n' | awk 'NF { v[n++] = $1 } END { for (i = 0; i + 1 < n; i += 2 + v[i] * v[i + 1]) printf "%s%s", (i ? " " : ""), v[i] }'
}

play() { # NAME EXECUTABLE GAME_FOLDER
  local name=$1 exe=$2 folder=$3 home=$work/$1-home pid window= sizes picture
  mkdir -p "$home"
  touch "$work/$name.stamp"
  sleep 1
  env -i HOME="$home" DISPLAY=":$display" "$exe" --seconds 5 --autoplay --screenshot "$work/$name.png" \
    >"$work/$name.out" 2>&1 &
  pid=$!
  for _ in $(seq 100); do
    window=$(DISPLAY=:$display xwininfo -root -tree 2>/dev/null | awk '/"FormDash"/ { print $1; exit }')
    [[ -n $window ]] && break
    sleep 0.05
  done
  [[ -n $window ]] || { kill "$pid" 2>/dev/null; fail "$name: no window named FormDash came up: $(cat "$work/$name.out")"; }
  # The icon comes a moment after the window.
  for _ in $(seq 60); do
    sizes=$(icon_sizes "$window" 2>/dev/null || true)
    [[ -n $sizes ]] && break
    sleep 0.05
  done
  wait "$pid" || fail "$name: the game exited with $?: $(cat "$work/$name.out")"
  [[ $sizes == "16 24 32 48 64 128 256" ]] || fail "$name: the window's icons are '$sizes', not 16 to 256 pixels: $(grep -i icon "$home/.local/share/FormDash/log.txt")"
  [[ -s $home/.local/share/FormDash/Data.json ]] || fail "$name: no save under HOME ($(cd "$home" && find . -type f | head))"
  [[ -s $home/.local/share/FormDash/log.txt ]] || fail "$name: no log under HOME"
  picture=$(dotnet "$work/tools/FormDash.Tools.dll" picture "$work/$name.png") || fail "$name: the screenshot cannot be read"
  [[ ${picture%% *} == 540x960 && ${picture##* } -gt 100 ]] || fail "$name: the screenshot ($picture: size, colours) is blank"
  local written
  written=$(find "$folder" -newer "$work/$name.stamp" | head -5)
  [[ -z $written ]] || fail "$name: the game wrote beside its own files: $written"
  echo "$name: exit 0, saved in HOME, a picture of $picture colours, the icon at $sizes pixels"
}

step "the Linux archive, extracted"
mkdir -p "$work/archive"
tar -xzf "$archive" -C "$work/archive"
game=$work/archive/FormDash-$version-linux-x64
play archive "$game/FormDash" "$game"

step "the Debian package, installed"
if [[ $(id -u) -ne 0 ]]; then
  echo "not root: the package is not installed (it was checked unpacked by build/release.sh)"
elif dpkg-query -W -f='${Status}' formdash 2>/dev/null | grep -q 'installed'; then
  echo "formdash is installed on this machine already: left as it is, and not tried"
else
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "$root/$package" >"$work/apt.log" 2>&1 \
    || fail "the package does not install: $(tail -5 "$work/apt.log")"
  trap 'dpkg -r formdash >/dev/null 2>&1 || true; cleanup' EXIT
  [[ $(/usr/games/formdash --version) == "FormDash $version" ]] || fail "the installed formdash says '$(/usr/games/formdash --version)'"
  desktop-file-validate /usr/share/applications/formdash.desktop || fail "the installed menu entry does not validate"
  play package /usr/games/formdash /usr/lib/formdash
  dpkg -r formdash >/dev/null || fail "the package does not remove"
  [[ ! -e /usr/lib/formdash && ! -e /usr/games/formdash ]] || fail "removing the package left its files"
  echo "package: installed with its Depends, played, removed"
fi
