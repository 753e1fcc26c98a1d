#!/usr/bin/env bash
# Builds a release of the game into dist/ and checks what it built:
#   FormDash-VERSION-linux-x64.tar.gz  the native Linux build, in one folder FormDash-VERSION-linux-x64/
#   formdash_VERSION_amd64.deb         the same build as a Debian package
#   FormDash-VERSION-win-x64.zip       a self-contained Windows build, in one folder FormDash-VERSION-win-x64/
#                                      (FormDash.exe, raylib.dll, assets/, and the .NET runtime's files beside them)
#   FormDash-Server-VERSION-linux-x64.tar.gz
#                                      the board server, self-contained, in one folder FormDash-Server-VERSION-linux-x64/
#   formdash-server_VERSION_amd64.deb  the board server as a Debian package with its systemd service
#   SHA256SUMS                         the checksums of the five
#
# Usage: bash build/release.sh [VERSION]
#   VERSION defaults to the Version property of Directory.Build.props (MAJOR.MINOR.PATCH, optionally -PRERELEASE).
#   The package's maintainer is DEBFULLNAME <DEBEMAIL>, else git's user.name <user.email>, else the last commit's author.
#
# Needs only what .ci/run installs on a fresh Debian machine with the .NET SDK: a C toolchain (the native build
# links with it), dpkg-dev (dpkg-deb, dpkg-shlibdeps), desktop-file-utils, zip and unzip, file, and Xvfb
# with xauth (a short run of the built game under a virtual display tells which system libraries it loads). Any
# failed step stops the script with a message and a non-zero exit code.
set -Eeuo pipefail
# A step that fails without a message of its own still says where (in functions too).
trap 'echo "release: a command failed at line $LINENO (exit $?)" >&2' ERR
cd "$(dirname "$0")/.."
root=$PWD

fail() { echo "release: $*" >&2; exit 1; }
step() { echo "== $*"; }

for tool in dotnet cc dpkg-deb dpkg-shlibdeps dpkg-query desktop-file-validate zip unzip file xvfb-run sha256sum tar gzip curl python3 systemd-analyze; do
  command -v "$tool" >/dev/null 2>&1 || fail "$tool is missing (.ci/run installs what the release needs)"
done

version=${1:-$(dotnet msbuild src/FormDash.Desktop/FormDash.Desktop.csproj -nologo -getProperty:Version)}
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z]+(\.[0-9A-Za-z]+)*)?$ ]] \
  || fail "'$version' is not a version (MAJOR.MINOR.PATCH or MAJOR.MINOR.PATCH-PRERELEASE)"
# Debian sorts '~' before anything, so a pre-release comes before its release.
debversion=${version/-/\~}
linux=FormDash-$version-linux-x64
windows=FormDash-$version-win-x64
deb=formdash_${debversion}_amd64.deb
server=FormDash-Server-$version-linux-x64
server_deb=formdash-server_${debversion}_amd64.deb
# Every file of the archives gets the time of the last commit, so the same commit builds the same archives.
epoch=$(git log -1 --format=%ct 2>/dev/null || date +%s)

dist=$root/dist
work=$(mktemp -d "${TMPDIR:-/tmp}/formdash-release.XXXXXX")
trap 'rm -rf "$work"' EXIT
mkdir -p "$dist"
rm -f "$dist/$linux.tar.gz" "$dist/$deb" "$dist/$windows.zip" "$dist/$server.tar.gz" "$dist/$server_deb" "$dist/SHA256SUMS"

packages=$(dotnet nuget locals global-packages --list | sed -n 's/^global-packages: *//p')
runtime_version=$(dotnet msbuild src/FormDash.Desktop/FormDash.Desktop.csproj -nologo -getProperty:BundledNETCoreAppPackageVersion)

# The .NET runtime's licence and notices, from the runtime pack the build took.
runtime_licences() { # PACK DESTINATION
  local pack=$packages/$1/$runtime_version
  [[ -f $pack/LICENSE.TXT && -f $pack/THIRD-PARTY-NOTICES.TXT ]] || fail "the runtime pack $pack has no licence files"
  install -d "$2"
  install -m 644 "$pack/LICENSE.TXT" "$2/dotnet-LICENSE.txt"
  install -m 644 "$pack/THIRD-PARTY-NOTICES.TXT" "$2/dotnet-THIRD-PARTY-NOTICES.txt"
}

# The player's README from build/README.player.txt: SYSTEM START SAVES REMOVE LICENSE NOTICES
player_readme() {
  local text title
  text=$(<build/README.player.txt)
  title="FormDash $version $1"
  text=${text//@TITLE@/$title}
  text=${text//@UNDERLINE@/$(printf '=%.0s' $(seq ${#title}))}
  text=${text//@START@/$2}
  text=${text//@SAVES@/$3}
  text=${text//@REMOVE@/$4}
  text=${text//@LICENSE@/$5}
  text=${text//@NOTICES@/$6}
  printf '%s\n' "$text"
}

# A staged folder as a reproducible archive in dist/: files readable by all, each with the last commit's time,
# root's, in sorted order.
archive_folder() { # STAGE NAME
  chmod -R u=rwX,go=rX "$1"
  find "$1" -exec touch -h -d "@$epoch" {} +
  tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" -C "$1" -cf - "$2" | gzip -n -9 > "$dist/$2.tar.gz"
}

linux_saves='  $XDG_DATA_HOME/FormDash, or ~/.local/share/FormDash when XDG_DATA_HOME is not set.'

# --- the native Linux build ------------------------------------------------------------------------------------
step "native Linux build"
dotnet publish src/FormDash.Desktop/FormDash.Desktop.csproj -c Release -r linux-x64 -p:Version="$version" \
  -o "$work/linux-publish" --nologo -v quiet
game=$work/stage/$linux
mkdir -p "$game"
install -m 755 "$work/linux-publish/FormDash.Desktop" "$game/FormDash"
install -m 644 "$work/linux-publish/libraylib.so" "$game/libraylib.so"
strip --strip-unneeded "$game/libraylib.so"
cp -r "$work/linux-publish/assets" "$game/assets"
cp LICENSE THIRD-PARTY-NOTICES.md "$game/"
runtime_licences microsoft.netcore.app.runtime.nativeaot.linux-x64 "$game/licenses"
player_readme "for Linux (x64)" \
"  ./FormDash from this folder, or open FormDash in a file manager. It needs a desktop
  with OpenGL 3.3 (any graphics driver of the last ten years, or Mesa's software one)
  and ICU (libicu, part of every desktop distribution); sound goes through ALSA
  (PulseAudio and PipeWire provide it), and without a sound device the game runs
  silent. Or install the Debian package (formdash_${debversion}_amd64.deb), which puts
  the game in the Games menu." \
"$linux_saves" \
"  Delete this folder. To forget the progress as well, delete the folder of saves." \
"  LICENSE in this folder" "  THIRD-PARTY-NOTICES.md and the folder licenses/" > "$game/README.txt"
archive_folder "$work/stage" "$linux"

step "check the Linux archive"
mkdir -p "$work/check-linux"
tar -xzf "$dist/$linux.tar.gz" -C "$work/check-linux"
checked=$work/check-linux/$linux
for f in FormDash libraylib.so assets/Challenges.json assets/Languages assets/Fonts/DejaVuSans.ttf \
         assets/Fonts/LICENSE-DejaVu.txt assets/Icon/formdash-256.png LICENSE THIRD-PARTY-NOTICES.md README.txt \
         licenses/dotnet-LICENSE.txt licenses/dotnet-THIRD-PARTY-NOTICES.txt; do
  [[ -e $checked/$f ]] || fail "the Linux archive lacks $f"
done
[[ $(tar -tzf "$dist/$linux.tar.gz" | cut -d/ -f1 | sort -u) == "$linux" ]] || fail "the Linux archive is not one folder $linux/"
file -b "$checked/FormDash" | grep -q 'ELF 64-bit LSB .*x86-64' || fail "FormDash is not an x86-64 executable: $(file -b "$checked/FormDash")"
[[ -x $checked/FormDash ]] || fail "FormDash is not executable"
shown=$("$checked/FormDash" --version) || fail "FormDash --version failed"
[[ $shown == "FormDash $version" ]] || fail "FormDash --version says '$shown', not 'FormDash $version'"

# --- what the game links and loads ------------------------------------------------------------------------------
# The executable and raylib link a few libraries (their ELF needs) and load others while they run: GLFW opens the
# X libraries and OpenGL, the sound library ALSA and PulseAudio, the .NET runtime ICU and OpenSSL (the save's
# seal hashes with it). A short run under a virtual display, with
# the dynamic loader's log on, lists both; each library that one of the game's own files needed or loaded is
# traced to the package that installed it.
step "find the libraries the game links and loads"
mkdir -p "$work/loader"
env -i HOME="$work/loader" PATH=/usr/bin:/bin LD_DEBUG=files LD_DEBUG_OUTPUT="$work/loader/ld" \
  xvfb-run -a -s "-screen 0 800x1000x24" "$checked/FormDash" --seconds 2 --data-dir "$work/loader/data" \
  >/dev/null 2>&1 || fail "the built game did not run under a virtual display"
# The loader logs each library asked for ("file=libX11.so.6 [0];  dynamically loaded by /…/libraylib.so [0]", or
# "needed by" for a library linked in), also the names it only tried (the .NET runtime tries one ICU version after
# another), and "generating link map" for each it did load: the libraries kept are those one of the program's own
# files asked for and that were loaded, and that are not its own.
traced_libraries() { # LOG_FOLDER PROGRAM_FOLDER: "needed NAME" or "loaded NAME", one a line
  cat "$1"/ld.* | awk -v ours="$2/" '
    function base(path,   parts, n) { n = split(path, parts, "/"); return parts[n] }
    match($0, /file=[^ ]+ \[0\];  (needed|dynamically loaded) by [^ ]+/) {
      split(substr($0, RSTART, RLENGTH), w, " ")
      by = w[3] == "needed" ? w[5] : w[6]
      if (index(by, ours) == 1) asked[base(substr(w[1], 6))] = w[3] == "needed" ? "needed" : "loaded"
    }
    / generating link map/ { match($0, /file=[^ ]+/); path = substr($0, RSTART + 5, RLENGTH - 5); mapped[base(path)] = 1; if (index(path, ours) == 1) own[base(path)] = 1 }
    END { for (b in asked) if ((b in mapped) && !(b in own)) print asked[b], b }' | sort
}
ldconfig=$(command -v ldconfig || echo /sbin/ldconfig)
resolve() { # a library's name to the file the loader finds
  local name=$1 path
  path=$("$ldconfig" -p | awk -v n="$name" '!found && $1 == n && /x86-64/ { print $NF; found = 1 }')
  [[ -n $path ]] || fail "no file for $name on this system"
  readlink -f "$path"
}
owner() { # the package that installed a file (also under /lib, which Debian links to /usr/lib)
  local file=$1 pkg
  pkg=$(dpkg-query -S "$file" 2>/dev/null || dpkg-query -S "${file#/usr}" 2>/dev/null || dpkg-query -S "/usr${file}" 2>/dev/null) \
    || fail "no package owns $file"
  echo "${pkg%%:*}"
}
# The linked libraries' packages, with the versions the symbols the program uses first appeared in.
linked_packages() { # PACKAGE ELF...: one package (and version) a line
  local name=$1 folder=$work/shlibs-$1 linked
  shift
  mkdir -p "$folder/debian"
  printf 'Source: %s\n\nPackage: %s\nArchitecture: amd64\n' "$name" "$name" > "$folder/debian/control"
  linked=$(cd "$folder" && dpkg-shlibdeps -O "${@/#/-e}" 2>/dev/null) || fail "dpkg-shlibdeps could not read the libraries of $name"
  sed 's/^shlibs:Depends=//; s/, */\n/g' <<< "$linked"
}
join_unique() { printf '%s\n' "$@" | sed '/^$/d' | sort -u | paste -sd, - | sed 's/,/, /g'; }
mapfile -t loaded < <(traced_libraries "$work/loader" "$checked")
[[ ${#loaded[@]} -gt 0 ]] || fail "the loader's log names no library the game loaded"
needed=() depends=() recommends=()
for entry in "${loaded[@]}"; do
  how=${entry% *} name=${entry##* }
  if [[ $how == needed ]]; then needed+=("$name"); continue; fi
  pkg=$(owner "$(resolve "$name")")
  case $pkg in
    # Sound is optional: without these the game runs silent.
    libasound2|libpulse0|libjack*|libpipewire*) recommends+=("$pkg") ;;
    *) depends+=("$pkg") ;;
  esac
done
mapfile -t game_linked < <(linked_packages formdash "$checked/FormDash" "$checked/libraylib.so")
depends_field=$(join_unique "${game_linked[@]}" "${depends[@]}")
recommends_field=$(join_unique "${recommends[@]}")
echo "linked: ${needed[*]}"
echo "Depends: $depends_field"
echo "Recommends: ${recommends_field:-none}"

# --- the Debian package ----------------------------------------------------------------------------------------
step "Debian package"
pkg=$work/deb
install -d "$pkg/DEBIAN" "$pkg/usr/lib/formdash" "$pkg/usr/games" "$pkg/usr/share/applications" "$pkg/usr/share/doc/formdash"
install -m 755 "$checked/FormDash" "$pkg/usr/lib/formdash/FormDash"
install -m 644 "$checked/libraylib.so" "$pkg/usr/lib/formdash/libraylib.so"
cp -r "$checked/assets" "$pkg/usr/lib/formdash/assets"
# The fonts are the same files as Debian's own: linked to those, whose package joins the Depends.
for font in DejaVuSans.ttf DejaVuSans-Bold.ttf; do
  ln -sf "../../../../share/fonts/truetype/dejavu/$font" "$pkg/usr/lib/formdash/assets/Fonts/$font"
done
depends_field="$depends_field, fonts-dejavu-core"
# The game finds its library and assets beside its own executable, which the link resolves to.
ln -s ../lib/formdash/FormDash "$pkg/usr/games/formdash"
install -m 644 build/debian/formdash.desktop "$pkg/usr/share/applications/formdash.desktop"
for png in src/FormDash.Desktop/icon/formdash-*.png; do
  size=$(basename "$png" .png); size=${size#formdash-}
  install -D -m 644 "$png" "$pkg/usr/share/icons/hicolor/${size}x${size}/apps/formdash.png"
done
doc=$pkg/usr/share/doc/formdash
cp THIRD-PARTY-NOTICES.md "$doc/"
cp "$checked/licenses/dotnet-LICENSE.txt" "$checked/licenses/dotnet-THIRD-PARTY-NOTICES.txt" "$doc/"
player_readme "for Debian" \
"  formdash, or FormDash in the Games menu of the desktop. Sound goes through ALSA
  (PulseAudio and PipeWire provide it); without a sound device the game runs silent." \
"$linux_saves" \
"  sudo apt remove formdash. The saves stay; delete their folder to forget the progress." \
"  /usr/share/doc/formdash/copyright" "  /usr/share/doc/formdash/THIRD-PARTY-NOTICES.md and the licences beside it" > "$doc/README"
maintainer=${DEBFULLNAME:-$(git config user.name || git log -1 --format=%an 2>/dev/null || true)}
email=${DEBEMAIL:-$(git config user.email || git log -1 --format=%ae 2>/dev/null || true)}
[[ -n $maintainer && -n $email ]] || fail "no maintainer: set DEBFULLNAME and DEBEMAIL"
gzip -n -9 -c CHANGELOG.md > "$doc/CHANGELOG.md.gz"
printf 'formdash (%s) unstable; urgency=medium\n\n  * FormDash %s: what changed is in CHANGELOG.md.gz beside this file.\n\n -- %s <%s>  %s\n' \
  "$debversion" "$version" "$maintainer" "$email" "$(LC_ALL=C date -R -u -d "@$epoch")" | gzip -n -9 > "$doc/changelog.gz"
# The manual page: what the game is, its options as --help gives them, its files.
roff() { sed -e 's/\\/\\\\/g' -e 's/-/\\-/g' -e "s/^\([.']\)/\\\\\&\1/"; }
# A --help text's option lines ("  --name VALUE   what it does") as a manual page's tagged paragraphs.
options_as_roff() {
  while IFS= read -r line; do
    if [[ $line =~ ^\ \ (-[^ ]+( [A-Z]+)?)\ \ +(.*)$ ]]; then
      echo ".TP"
      echo "\\fB$(roff <<< "${BASH_REMATCH[1]%% *}")\\fR$([[ -n ${BASH_REMATCH[2]} ]] && echo " \\fI${BASH_REMATCH[2]# }\\fR")"
      roff <<< "${BASH_REMATCH[3]}"
    else
      roff <<< "${line#"${line%%[! ]*}"}"
    fi
  done
}
{
  echo ".TH FORMDASH 6 \"$(LC_ALL=C date -u -d "@$epoch" +%Y-%m-%d)\" \"FormDash $version\" \"Games\""
  echo ".SH NAME"
  echo "formdash \\- casual 3D runner: swap forms to fit through the gates"
  echo ".SH SYNOPSIS"
  echo ".B formdash"
  echo "[\\fIoptions\\fR]"
  echo ".SH DESCRIPTION"
  echo "The body runs by itself along an endless track and wears one of three forms: a tall pillar, a cube or a wide" | roff
  echo "slab. Swap forms left or right (the arrow keys, A and D, or a click on a side panel) so that it fits through" | roff
  echo "each gate. Space or Enter plays, P pauses, Escape goes back, M switches the sound, F11 the full screen." | roff
  echo ".SH OPTIONS"
  "$checked/FormDash" --help | tail -n +2 | options_as_roff
  echo ".SH FILES"
  echo ".TP"
  echo ".I \$XDG_DATA_HOME/FormDash/, ~/.local/share/FormDash/" | roff
  echo "The saves (Data.json), the local game service's profile (GameService.json) and the log (log.txt)." | roff
  echo ".SH SEE ALSO"
  echo "/usr/share/doc/formdash/README" | roff
} > "$work/formdash.6"
install -d "$pkg/usr/share/man/man6"
gzip -n -9 -c "$work/formdash.6" > "$pkg/usr/share/man/man6/formdash.6.gz"
# copyright: the files and their holders, then each licence's text as Debian's format wants it (every line
# indented by one space, empty lines as " .").
as_licence_text() { sed -e 's/^$/./' -e 's/^/ /'; }
{
  cat build/debian/copyright.in
  echo
  echo "License: Expat"
  sed -n '/^Permission is hereby granted/,$p' LICENSE | as_licence_text
  echo
  echo "License: Zlib"
  awk '/^## zlib/ { z = 1 } z && /^```text$/ { on = 1; next } on && /^```$/ { exit } on' THIRD-PARTY-NOTICES.md | as_licence_text
  echo
  echo "License: public-domain"
  echo " The authors of these libraries have dedicated them to the public domain; where"
  echo " that is not recognised they are under the MIT or MIT No Attribution licence."
  echo
  sed -n '/^License: bitstream-vera$/,/^$/p' "$checked/assets/Fonts/LICENSE-DejaVu.txt" | sed '$d'
} > "$doc/copyright"
grep -q '^Files: \*$' "$doc/copyright" && grep -q '^License: Zlib$' "$doc/copyright" \
  && [[ $(grep -c '^ ' "$doc/copyright") -gt 60 ]] || fail "the package's copyright file came out incomplete"
chmod -R u=rwX,go=rX "$pkg"
(cd "$pkg" && find usr -type f -exec md5sum {} + | sort -k2) > "$pkg/DEBIAN/md5sums"
control=$(<build/debian/control.in)
control=${control//@DEBVERSION@/$debversion}
control=${control//@MAINTAINER@/$maintainer <$email>}
control=${control//@SIZE@/$(du -sk --exclude=DEBIAN "$pkg" | cut -f1)}
control=${control//@DEPENDS@/$depends_field}
if [[ -n $recommends_field ]]; then control=${control//@RECOMMENDS@/$recommends_field}; else control=$(grep -v '^Recommends:' <<< "$control"); fi
printf '%s\n' "$control" > "$pkg/DEBIAN/control"
chmod 644 "$pkg/DEBIAN/control" "$pkg/DEBIAN/md5sums"
find "$pkg" -exec touch -h -d "@$epoch" {} +
SOURCE_DATE_EPOCH=$epoch dpkg-deb --root-owner-group -Zxz --build "$pkg" "$dist/$deb" >/dev/null

step "check the Debian package"
desktop-file-validate "$pkg/usr/share/applications/formdash.desktop" || fail "the menu entry does not validate"
info=$(dpkg-deb -f "$dist/$deb" Package Version Architecture Depends)
grep -qx "Version: $debversion" <<< "$info" && grep -qx 'Architecture: amd64' <<< "$info" \
  && grep -q '^Depends: .*libc6' <<< "$info" || fail "the package's control fields are wrong: $info"
listing=$(dpkg-deb -c "$dist/$deb")
for f in ./usr/games/formdash ./usr/lib/formdash/FormDash ./usr/lib/formdash/libraylib.so \
         ./usr/lib/formdash/assets/Challenges.json ./usr/share/applications/formdash.desktop \
         ./usr/share/icons/hicolor/16x16/apps/formdash.png ./usr/share/icons/hicolor/512x512/apps/formdash.png \
         ./usr/share/doc/formdash/copyright ./usr/share/doc/formdash/changelog.gz; do
  grep -q " $f\( -> .*\)\?$" <<< "$listing" || fail "the package lacks $f"
done
grep -q '^-rwxr-xr-x root/root .* ./usr/lib/formdash/FormDash$' <<< "$listing" || fail "the package's FormDash is not an executable owned by root"
# Unpacked into a throw-away root, the command in /usr/games starts the game there.
dpkg-deb -x "$dist/$deb" "$work/unpacked"
shown=$("$work/unpacked/usr/games/formdash" --version) || fail "the packaged formdash --version failed"
[[ $shown == "FormDash $version" ]] || fail "the packaged formdash says '$shown'"

# --- the Windows build -----------------------------------------------------------------------------------------
# Native compilation cannot cross systems: a self-contained build, compiled ahead of time to ready-to-run code where
# it can be (the rest is compiled as it runs) and trimmed of what the game does not use. The runtime's files lie
# beside the executable rather than bundled into it: a single-file bundle could not be started anywhere but on
# Windows (Wine does not load its runtime), while these files start under Wine as they do on Windows.
step "Windows build"
dotnet publish src/FormDash.Desktop/FormDash.Desktop.csproj -c Release -r win-x64 --self-contained \
  -p:PublishAot=false -p:PublishReadyToRun=true -p:PublishTrimmed=true \
  -p:Version="$version" -o "$work/win-publish" --nologo -v quiet
game=$work/stage-win/$windows
mkdir -p "$game"
# The executable under the game's name (it finds the game's own library, FormDash.Desktop.dll, by the name built
# into it); the symbols of the game's libraries stay out.
cp -r "$work/win-publish/." "$game/"
rm -f "$game"/*.pdb
mv "$game/FormDash.Desktop.exe" "$game/FormDash.exe"
cp LICENSE THIRD-PARTY-NOTICES.md "$game/"
runtime_licences microsoft.netcore.app.runtime.win-x64 "$game/licenses"
player_readme "for Windows (x64)" \
"  FormDash.exe in this folder (Windows 10 or later, with a graphics driver for OpenGL
  3.3). The other files beside it are the .NET runtime the game brings along: keep the
  folder together. Windows may warn that it does not know the publisher: choose More
  info, then Run anyway." \
'  %LOCALAPPDATA%\FormDash (type it into the address bar of Explorer).' \
'  Delete this folder. To forget the progress as well, delete %LOCALAPPDATA%\FormDash.' \
"  LICENSE in this folder" "  THIRD-PARTY-NOTICES.md and the folder licenses" | sed 's/$/\r/' > "$game/README.txt"
chmod -R u=rwX,go=rX "$work/stage-win"
find "$work/stage-win" -exec touch -h -d "@$epoch" {} +
(cd "$work/stage-win" && find "$windows" -print | sort | zip -X -9 -q "$dist/$windows.zip" -@)

step "check the Windows archive"
mkdir -p "$work/check-win"
unzip -q "$dist/$windows.zip" -d "$work/check-win"
checked=$work/check-win/$windows
for f in FormDash.exe FormDash.Desktop.dll FormDash.Desktop.runtimeconfig.json coreclr.dll System.Private.CoreLib.dll \
         raylib.dll assets/Challenges.json assets/Fonts/DejaVuSans.ttf assets/Icon/formdash-256.png \
         LICENSE THIRD-PARTY-NOTICES.md README.txt licenses/dotnet-LICENSE.txt licenses/dotnet-THIRD-PARTY-NOTICES.txt; do
  [[ -e $checked/$f ]] || fail "the Windows archive lacks $f"
done
[[ $(unzip -Z1 "$dist/$windows.zip" | cut -d/ -f1 | sort -u) == "$windows" ]] || fail "the Windows archive is not one folder $windows/"
file -b "$checked/raylib.dll" | grep -q 'PE32+ executable (DLL).*x86-64' || fail "raylib.dll is not a 64-bit Windows library: $(file -b "$checked/raylib.dll")"
dotnet build tools/FormDash.Tools/FormDash.Tools.csproj -c Release --nologo -v quiet -o "$work/tools" >/dev/null
dotnet "$work/tools/FormDash.Tools.dll" check-windows "$checked/FormDash.exe" src/FormDash.Desktop/icon/formdash.ico "$version" \
  || fail "the Windows executable is not right"

# --- the board server ------------------------------------------------------------------------------------------
# Self-contained: the .NET runtime and ASP.NET Core lie beside the program, so no .NET is installed. As an archive
# for any Linux (x64, glibc) and as a Debian package with a systemd service, a user of its own and its settings.
step "board server build"
dotnet publish src/FormDash.Server/FormDash.Server.csproj -c Release -r linux-x64 --self-contained -p:Version="$version" \
  -o "$work/server-publish" --nologo -v quiet
srv=$work/stage-server/$server
mkdir -p "$srv"
cp -r "$work/server-publish/." "$srv/"
# Symbols and the list of static files (the server serves none) stay out, and so does the runtime's LTTng tracing
# library, which would make the package depend on LTTng: the runtime runs without it.
rm -f "$srv"/*.pdb "$srv"/*.staticwebassets.endpoints.json "$srv/libcoreclrtraceptprovider.so"
cp LICENSE THIRD-PARTY-NOTICES.md docs/OPERATING.md "$srv/"
runtime_licences microsoft.netcore.app.runtime.linux-x64 "$srv/licenses"
aspnet_pack=$packages/microsoft.aspnetcore.app.runtime.linux-x64/$runtime_version
[[ -f $aspnet_pack/LICENSE.txt && -f $aspnet_pack/THIRD-PARTY-NOTICES.TXT ]] || fail "the ASP.NET Core runtime pack $aspnet_pack has no licence files"
install -m 644 "$aspnet_pack/LICENSE.txt" "$srv/licenses/aspnetcore-LICENSE.txt"
install -m 644 "$aspnet_pack/THIRD-PARTY-NOTICES.TXT" "$srv/licenses/aspnetcore-THIRD-PARTY-NOTICES.txt"
[[ -f /usr/share/common-licenses/Apache-2.0 ]] || fail "/usr/share/common-licenses/Apache-2.0 is missing (base-files provides it)"
install -m 644 /usr/share/common-licenses/Apache-2.0 "$srv/licenses/Apache-2.0.txt"
install -d "$srv/system"
install -m 644 build/debian/server/formdash-server.service build/debian/server/server.conf "$srv/system/"
title="FormDash board server $version for Linux (x64)"
text=$(<build/README.server.txt)
text=${text//@TITLE@/$title}
printf '%s\n' "${text//@UNDERLINE@/$(printf '=%.0s' $(seq ${#title}))}" > "$srv/README.txt"
archive_folder "$work/stage-server" "$server"

step "check the board server's archive"
mkdir -p "$work/check-server"
tar -xzf "$dist/$server.tar.gz" -C "$work/check-server"
served=$work/check-server/$server
for f in FormDash.Server FormDash.Server.dll FormDash.Game.dll libe_sqlite3.so libcoreclr.so assets/Challenges.json \
         LICENSE THIRD-PARTY-NOTICES.md OPERATING.md README.txt licenses/dotnet-LICENSE.txt licenses/aspnetcore-LICENSE.txt licenses/Apache-2.0.txt \
         system/formdash-server.service system/server.conf; do
  [[ -e $served/$f ]] || fail "the server's archive lacks $f"
done
[[ $(tar -tzf "$dist/$server.tar.gz" | cut -d/ -f1 | sort -u) == "$server" ]] || fail "the server's archive is not one folder $server/"
file -b "$served/FormDash.Server" | grep -q 'ELF 64-bit LSB .*x86-64' || fail "FormDash.Server is not an x86-64 executable"
shown=$(env -i PATH=/usr/bin:/bin "$served/FormDash.Server" --version) || fail "FormDash.Server --version failed"
[[ $shown == "FormDash.Server $version" ]] || fail "FormDash.Server --version says '$shown', not 'FormDash.Server $version'"

# The server links a few libraries and loads others while it runs (the .NET runtime ICU and OpenSSL): a short run
# with the loader's log on, a registration and a look at the board, lists them as the game's run does.
step "find the libraries the board server links and loads"
mkdir -p "$work/server-loader"
port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()')
env -i HOME="$work/server-loader" PATH=/usr/bin:/bin LD_DEBUG=files LD_DEBUG_OUTPUT="$work/server-loader/ld" \
  "$served/FormDash.Server" --data "$work/server-loader/board" --urls "http://127.0.0.1:$port" --verifiers 1 \
  >"$work/server-loader/out" 2>&1 &
server_pid=$!
for _ in $(seq 300); do curl -fs "http://127.0.0.1:$port/health" >/dev/null 2>&1 && break; sleep 0.1; done
curl -fs -X POST -H 'Content-Type: application/json' -d '{"name":"Release"}' "http://127.0.0.1:$port/api/players" >/dev/null \
  && curl -fs "http://127.0.0.1:$port/" >/dev/null && curl -fs "http://127.0.0.1:$port/metrics" >/dev/null \
  || { kill "$server_pid"; fail "the built server did not answer: $(tail -5 "$work/server-loader/out")"; }
kill -TERM "$server_pid"
wait "$server_pid" || fail "the built server did not stop cleanly: $(tail -5 "$work/server-loader/out")"
mapfile -t server_loaded < <(traced_libraries "$work/server-loader" "$served")
server_depends=(adduser)
for entry in "${server_loaded[@]}"; do
  [[ ${entry% *} == loaded ]] && server_depends+=("$(owner "$(resolve "${entry##* }")")")
done
mapfile -t server_linked < <(linked_packages formdash-server "$served/FormDash.Server" "$served"/*.so)
server_depends_field=$(join_unique "${server_linked[@]}" "${server_depends[@]}")
echo "Depends: $server_depends_field"

step "board server's Debian package"
spkg=$work/server-deb
sdoc=$spkg/usr/share/doc/formdash-server
install -d "$spkg/DEBIAN" "$spkg/usr/lib" "$spkg/usr/bin" "$spkg/lib/systemd/system" "$spkg/etc/formdash-server" "$sdoc" "$spkg/usr/share/man/man8"
cp -r "$served" "$spkg/usr/lib/formdash-server"
(cd "$spkg/usr/lib/formdash-server" && rm -r LICENSE THIRD-PARTY-NOTICES.md OPERATING.md README.txt licenses system)
install -m 755 build/debian/server/formdash-server "$spkg/usr/bin/formdash-server"
install -m 644 build/debian/server/formdash-server.service "$spkg/lib/systemd/system/formdash-server.service"
# The settings may hold the PostgreSQL password: root's and the server's group's alone (the group is set when the
# package is configured, once the user exists).
install -m 640 build/debian/server/server.conf "$spkg/etc/formdash-server/server.conf"
cp THIRD-PARTY-NOTICES.md docs/OPERATING.md "$sdoc/"
cp "$served"/licenses/* "$sdoc/"
gzip -n -9 -c CHANGELOG.md > "$sdoc/CHANGELOG.md.gz"
printf 'formdash-server (%s) unstable; urgency=medium\n\n  * FormDash %s: what changed is in CHANGELOG.md.gz beside this file.\n\n -- %s <%s>  %s\n' \
  "$debversion" "$version" "$maintainer" "$email" "$(LC_ALL=C date -R -u -d "@$epoch")" | gzip -n -9 > "$sdoc/changelog.gz"
{
  echo ".TH FORMDASH-SERVER 8 \"$(LC_ALL=C date -u -d "@$epoch" +%Y-%m-%d)\" \"FormDash $version\" \"System administration\""
  echo ".SH NAME"
  echo "formdash-server \\- the FormDash online board: scores proven by replaying their sessions"
  echo ".SH SYNOPSIS"
  echo ".B formdash-server"
  echo "[\\fIoptions\\fR]"
  echo ".br"
  echo ".B formdash-server admin"
  echo "\\fIcommand\\fR [\\fIarguments\\fR]"
  echo ".SH DESCRIPTION"
  echo "The server of the game's online board, run by systemd as formdash-server.service under the user" | roff
  echo "formdash-server with the settings in /etc/formdash-server/server.conf. Without --config, --data or" | roff
  echo "--postgres of its own, the command reads those settings, and run as root it runs as the server's user." | roff
  echo ".SH OPTIONS"
  "$served/FormDash.Server" --help | tail -n +2 | sed '/^usage:/,$d' | options_as_roff
  echo ".SH ADMIN COMMANDS"
  "$served/FormDash.Server" admin --help | tail -n +2 | options_as_roff
  echo ".SH FILES"
  echo ".TP"
  echo ".I /etc/formdash-server/server.conf" | roff
  echo "The settings: one option a line, as on the command line without the leading dashes." | roff
  echo ".TP"
  echo ".I /var/lib/formdash-server/" | roff
  echo "The SQLite board (leaderboard.db)." | roff
  echo ".SH SEE ALSO"
  echo "/usr/share/doc/formdash-server/OPERATING.md" | roff
} | gzip -n -9 > "$spkg/usr/share/man/man8/formdash-server.8.gz"
{
  cat build/debian/server/copyright.in
  echo
  echo "License: Expat"
  sed -n '/^Permission is hereby granted/,$p' LICENSE | as_licence_text
  echo
  echo "License: Apache-2.0"
  echo " On Debian systems the full text of the Apache License 2.0 is in"
  echo " /usr/share/common-licenses/Apache-2.0."
  echo
  echo "License: PostgreSQL"
  as_licence_text < build/debian/server/postgresql-licence.txt
  echo
  echo "License: public-domain"
  echo " The authors of SQLite have dedicated it to the public domain."
} > "$sdoc/copyright"
grep -q '^Files: \*$' "$sdoc/copyright" && grep -q '^License: PostgreSQL$' "$sdoc/copyright" \
  && [[ $(grep -c '^ ' "$sdoc/copyright") -gt 30 ]] || fail "the server package's copyright file came out incomplete"
install -m 755 build/debian/server/postinst build/debian/server/prerm build/debian/server/postrm "$spkg/DEBIAN/"
echo /etc/formdash-server/server.conf > "$spkg/DEBIAN/conffiles"
chmod -R u=rwX,go=rX "$spkg/usr" "$spkg/lib"
(cd "$spkg" && find usr lib -type f -exec md5sum {} + | sort -k2) > "$spkg/DEBIAN/md5sums"
control=$(<build/debian/server/control.in)
control=${control//@DEBVERSION@/$debversion}
control=${control//@MAINTAINER@/$maintainer <$email>}
control=${control//@SIZE@/$(du -sk --exclude=DEBIAN "$spkg" | cut -f1)}
printf '%s\n' "${control//@DEPENDS@/$server_depends_field}" > "$spkg/DEBIAN/control"
chmod 644 "$spkg/DEBIAN/control" "$spkg/DEBIAN/md5sums" "$spkg/DEBIAN/conffiles"
find "$spkg" -exec touch -h -d "@$epoch" {} +
SOURCE_DATE_EPOCH=$epoch dpkg-deb --root-owner-group -Zxz --build "$spkg" "$dist/$server_deb" >/dev/null

step "check the board server's Debian package"
info=$(dpkg-deb -f "$dist/$server_deb" Package Version Architecture Depends)
grep -qx "Version: $debversion" <<< "$info" && grep -qx 'Architecture: amd64' <<< "$info" \
  && grep -q '^Depends: .*adduser' <<< "$info" && grep -q '^Depends: .*libc6' <<< "$info" || fail "the server package's control fields are wrong: $info"
listing=$(dpkg-deb -c "$dist/$server_deb")
for f in ./usr/bin/formdash-server ./usr/lib/formdash-server/FormDash.Server ./usr/lib/formdash-server/libe_sqlite3.so \
         ./usr/lib/formdash-server/assets/Challenges.json ./lib/systemd/system/formdash-server.service \
         ./etc/formdash-server/server.conf ./usr/share/doc/formdash-server/copyright ./usr/share/doc/formdash-server/OPERATING.md \
         ./usr/share/man/man8/formdash-server.8.gz; do
  grep -q " $f$" <<< "$listing" || fail "the server package lacks $f"
done
grep -q '^-rwxr-xr-x root/root .* ./usr/lib/formdash-server/FormDash.Server$' <<< "$listing" || fail "the package's FormDash.Server is not an executable owned by root"
grep -q '^-rw-r----- root/root .* ./etc/formdash-server/server.conf$' <<< "$listing" || fail "the package's settings are readable by others"
[[ $(dpkg-deb -I "$dist/$server_deb" conffiles) == /etc/formdash-server/server.conf ]] || fail "the settings are not the package's conffile"
# The unit checked by systemd itself, in a root of its own that holds the system's units and the package.
mkdir -p "$work/unit-root/lib/systemd"
cp -r /lib/systemd/system "$work/unit-root/lib/systemd/system"
dpkg-deb -x "$dist/$server_deb" "$work/unit-root"
verified=$(systemd-analyze verify --root="$work/unit-root" /lib/systemd/system/formdash-server.service 2>&1) \
  && [[ -z $verified ]] || fail "systemd-analyze verify finds fault with the unit: $verified"
shown=$("$work/unit-root/usr/lib/formdash-server/FormDash.Server" --config "$work/unit-root/etc/formdash-server/server.conf" --version) \
  || fail "the packaged server does not take the packaged settings"
[[ $shown == "FormDash.Server $version" ]] || fail "the packaged server says '$shown'"
echo "server package: $(du -h "$dist/$server_deb" | cut -f1), $(grep -c '' <<< "$listing") entries; the unit verified"

# --- checksums -------------------------------------------------------------------------------------------------
step "checksums"
(cd "$dist" && sha256sum "$linux.tar.gz" "$deb" "$windows.zip" "$server.tar.gz" "$server_deb" > SHA256SUMS && sha256sum --quiet -c SHA256SUMS) \
  || fail "the checksums do not check"
ls -l "$dist"
echo "release $version: dist/$linux.tar.gz, dist/$deb, dist/$windows.zip, dist/$server.tar.gz, dist/$server_deb, dist/SHA256SUMS"
