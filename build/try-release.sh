#!/usr/bin/env bash
# Starts the built release as a player would, after build/release.sh: the Linux archive extracted in a fresh folder
# and, when run as root, the Debian package installed for real (its Depends resolved by apt) and removed again.
# Each run has nothing in its environment but HOME and DISPLAY (a virtual display of its own) and plays a few
# seconds; it must exit 0, save under that HOME, draw a real picture, give its window the game's icon at every
# size, and write nothing beside the game's own files. Where Wine is installed, the Windows archive is started under
# it too, in a fresh Wine folder: it must print its version, exit 0, save in %LOCALAPPDATA%\FormDash and draw.
#
# Usage: bash build/try-release.sh [VERSION]   (VERSION defaults to the Version of Directory.Build.props)
# Needs what build/release.sh needs, and x11-utils (xwininfo, xprop) to read the window's icon; Wine (wine64) is
# optional.
set -Eeuo pipefail
# A step that fails without a message of its own still says where (in functions too).
trap 'echo "try-release: a command failed at line $LINENO (exit $?)" >&2' ERR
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
windows=dist/FormDash-$version-win-x64.zip
[[ -f $archive && -f $package && -f $windows ]] || fail "build the release first (bash build/release.sh $version)"

work=$(mktemp -d "${TMPDIR:-/tmp}/formdash-try.XXXXXX")
xvfb=
cleanup() {
  if [[ -n $xvfb ]]; then kill "$xvfb" 2>/dev/null || true; wait "$xvfb" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

# A display of its own, which asks no authorisation of its clients: so DISPLAY is all a game needs to reach it. The
# server picks a free display number itself and writes it down, so runs side by side never take the same one.
Xvfb -displayfd 3 -screen 0 800x1000x24 -nolisten tcp 3>"$work/display" >"$work/xvfb.log" 2>&1 &
xvfb=$!
for _ in $(seq 100); do [[ -s $work/display ]] && break; sleep 0.1; done
display=$(tr -dc '0-9' < "$work/display")
[[ -n $display && -S /tmp/.X11-unix/X$display ]] || fail "the virtual display did not start: $(cat "$work/xvfb.log")"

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
    # The window tree can change under xwininfo's feet while windows come and go: a failed look is looked again.
    window=$(DISPLAY=:$display xwininfo -root -tree 2>/dev/null | awk '/"FormDash"/ { print $1; exit }' || true)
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
  written=$(find "$folder" -newer "$work/$name.stamp" | head -5 || true)
  [[ -z $written ]] || fail "$name: the game wrote beside its own files: $written"
  echo "$name: exit 0, saved in HOME, a picture of $picture colours, the icon at $sizes pixels"
}

step "the Linux archive, extracted"
mkdir -p "$work/archive"
tar -xzf "$archive" -C "$work/archive"
game=$work/archive/FormDash-$version-linux-x64
play archive "$game/FormDash" "$game"

step "the Debian package, installed"
# The package is installed for the whole machine: a second try on the same machine waits for the first.
exec 9>"${TMPDIR:-/tmp}/formdash-try-package.lock"
if [[ $(id -u) -eq 0 ]] && ! flock -w 600 9; then
  fail "another try of the package has held the machine's package for ten minutes"
fi
if [[ $(id -u) -ne 0 ]]; then
  echo "not root: the package is not installed (it was checked unpacked by build/release.sh)"
elif [[ $(dpkg-query -W -f='${Status}' formdash 2>/dev/null || true) == "install ok installed" ]]; then
  # Exactly installed: a package removed but not purged ("deinstall ok config-files") or known and not installed
  # ("unknown ok not-installed") is tried as any machine without it.
  echo "formdash is installed on this machine already: left as it is, and not tried"
else
  # apt waits for another install on the machine to end rather than failing at once.
  DEBIAN_FRONTEND=noninteractive apt-get -o DPkg::Lock::Timeout=300 install -y -qq "$root/$package" >"$work/apt.log" 2>&1 \
    || fail "the package does not install: $(tail -5 "$work/apt.log")"
  trap 'dpkg -r formdash >/dev/null 2>&1 || true; cleanup' EXIT
  [[ $(/usr/games/formdash --version) == "FormDash $version" ]] || fail "the installed formdash says '$(/usr/games/formdash --version)'"
  desktop-file-validate /usr/share/applications/formdash.desktop || fail "the installed menu entry does not validate"
  play package /usr/games/formdash /usr/lib/formdash
  apt-get -o DPkg::Lock::Timeout=300 remove -y -qq formdash >/dev/null 2>&1 || fail "the package does not remove"
  [[ ! -e /usr/lib/formdash && ! -e /usr/games/formdash ]] || fail "removing the package left its files"
  echo "package: installed with its Depends, played, removed"
fi

step "the Windows archive, under Wine"
if ! command -v wine >/dev/null 2>&1; then
  echo "Wine is not installed: the Windows archive is not started (build/release.sh checked its executable)"
else
  mkdir -p "$work/windows" "$work/wine-home"
  unzip -q "$root/$windows" -d "$work/windows"
  exe=$work/windows/FormDash-$version-win-x64/FormDash.exe
  wine_env=(env -i HOME="$work/wine-home" DISPLAY=":$display" PATH=/usr/bin:/bin WINEPREFIX="$work/wine" WINEDEBUG=-all)
  "${wine_env[@]}" wineboot -i >"$work/wineboot.log" 2>&1 || fail "Wine could not make its folder: $(tail -3 "$work/wineboot.log")"
  shown=$("${wine_env[@]}" timeout 120 wine "$exe" --version 2>"$work/wine-version.err" | tr -d '\r') \
    || fail "FormDash.exe --version failed under Wine: $(tail -3 "$work/wine-version.err")"
  [[ $shown == "FormDash $version" ]] || fail "FormDash.exe --version says '$shown' under Wine"
  "${wine_env[@]}" timeout 180 wine "$exe" --seconds 5 --autoplay --screenshot 'C:\shot.png' >"$work/wine.out" 2>&1 \
    || fail "FormDash.exe exited with $? under Wine: $(tail -5 "$work/wine.out")"
  saves=$(find "$work/wine/drive_c/users" -path '*/AppData/Local/FormDash/Data.json' | head -1 || true)
  [[ -s $saves ]] || fail "FormDash.exe saved nothing in %LOCALAPPDATA%\\FormDash under Wine"
  picture=$(dotnet "$work/tools/FormDash.Tools.dll" picture "$work/wine/drive_c/shot.png") || fail "no screenshot from FormDash.exe under Wine"
  [[ ${picture%% *} == 540x960 && ${picture##* } -gt 100 ]] || fail "the screenshot under Wine ($picture) is blank"
  written=$(cd "$work/windows" && find . -newer "$work/xvfb.log" -type f | head -5 || true)
  [[ -z $written ]] || fail "FormDash.exe wrote beside its own files under Wine: $written"
  echo "windows: under Wine, --version says $shown; exit 0, saved in %LOCALAPPDATA%\\FormDash, a picture of $picture colours"
fi
