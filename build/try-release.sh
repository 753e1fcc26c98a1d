#!/usr/bin/env bash
# Starts the built release as a player would, after build/release.sh: the Linux archive extracted in a fresh folder
# and, when run as root, the Debian package installed for real (its Depends resolved by apt) and removed again.
# Each run has nothing in its environment but HOME and DISPLAY (a virtual display of its own) and plays a few
# seconds; it must exit 0, save under that HOME, draw a real picture, give its window the game's icon at every
# size, and write nothing beside the game's own files. Where Wine is installed, the Windows archive is started under
# it too, in a fresh Wine folder: it must print its version, exit 0, save in %LOCALAPPDATA%\FormDash and draw.
# The board server is started from its extracted archive and, as root, from its installed package as the unit's
# command line starts it, under the server's own user (without systemd where none runs): a player registers, a session
# the released game recorded on the player's ticket is verified, and the operator's commands read the board; the
# package is removed again, keeping the board.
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

for tool in Xvfb xwininfo xprop tar dotnet curl python3; do
  command -v "$tool" >/dev/null 2>&1 || fail "$tool is missing (.ci/run installs what the release needs)"
done
version=${1:-$(dotnet msbuild src/FormDash.Desktop/FormDash.Desktop.csproj -nologo -getProperty:Version)}
archive=dist/FormDash-$version-linux-x64.tar.gz
package=dist/formdash_${version/-/\~}_amd64.deb
windows=dist/FormDash-$version-win-x64.zip
server_archive=dist/FormDash-Server-$version-linux-x64.tar.gz
server_package=dist/formdash-server_${version/-/\~}_amd64.deb
[[ -f $archive && -f $package && -f $windows && -f $server_archive && -f $server_package ]] \
  || fail "build the release first (bash build/release.sh $version)"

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

# --- the board server ------------------------------------------------------------------------------------------
free_port() { python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()'; }
wait_healthy() { # URL PID LOG
  for _ in $(seq 300); do
    curl -fs "$1/health" >/dev/null 2>&1 && return 0
    kill -0 "$2" 2>/dev/null || fail "the server exited before it answered: $(tail -5 "$3")"
    sleep 0.1
  done
  fail "the server did not answer at $1: $(tail -5 "$3")"
}

# A player's session on the board at URL, as the game plays one: the player registers and takes a ticket, the
# released game's bot plays a short session on it (the ticket's seed; the ticket and the session's start written into
# the recording as the game writes them, and its check made anew), the session is sent and its verdict awaited.
# Prints the player's id and the session's score.
try_board() { # URL NAME
  python3 - "$1" "$2" "$game/FormDash" "$work/board-$2" <<'PY'
import gzip, hashlib, json, os, subprocess, sys, time, urllib.error, urllib.request
url, name, game, folder = sys.argv[1:]
def call(method, path, body=None, token=None, packed=False):
    headers = {"Content-Type": "application/octet-stream" if packed else "application/json"}
    if packed: headers["Content-Encoding"] = "gzip"
    if token: headers["Authorization"] = "Bearer " + token
    data = body if packed else (json.dumps(body).encode() if body is not None else b"")
    request = urllib.request.Request(url + path, data=data if method == "POST" else None, method=method, headers=headers)
    try:
        with urllib.request.urlopen(request, timeout=60) as answer: return json.load(answer)
    except urllib.error.HTTPError as e: sys.exit(f"{method} {path}: {e.code} {e.read().decode()}")
player = call("POST", "/api/players", {"name": name})
ticket = call("POST", "/api/tickets?count=1", None, player["token"])["tickets"][0]
_, _, _, issued, signature = ticket.split(".")
seed = int.from_bytes(hashlib.sha256(("formdash-seed\n" + signature).encode()).digest()[:4], "little", signed=True)
os.makedirs(folder, exist_ok=True)
subprocess.run([game, "--headless", "--scene", "1", "--autoplay", "--autoplay-skill", "0.6", "--seed", str(seed), "--seconds", "20",
                "--record", folder + ".replay", "--data-dir", folder], check=True, stdout=subprocess.DEVNULL, env={"HOME": folder, "PATH": "/usr/bin:/bin"})
lines = [l for l in open(folder + ".replay", encoding="utf-8").read().split("\n") if l and not l.startswith("check ")]
at = lines.index("arg --seed") + 2
lines[at:at] = ["ticket " + ticket, "started " + str(int(issued) + 1000)]
body = "".join(l + "\n" for l in lines)
body += "check " + hashlib.sha256(body.encode()).hexdigest().upper() + "\n"
run = call("POST", "/api/runs", gzip.compress(body.encode()), player["token"], packed=True)["id"]
for _ in range(600):
    state = call("GET", "/api/runs/" + run)
    if state["state"] != "pending": break
    time.sleep(0.1)
if state["state"] != "verified": sys.exit(f"the session was not verified: {state}")
print(player["id"], state["score"])
PY
}

step "the board server's archive, extracted"
mkdir -p "$work/server"
tar -xzf "$server_archive" -C "$work/server"
served=$work/server/FormDash-Server-$version-linux-x64
port=$(free_port)
env -i HOME="$work/server" PATH=/usr/bin:/bin "$served/FormDash.Server" --data "$work/server/board" --urls "http://127.0.0.1:$port" \
  --allow-bots --verifiers 2 >"$work/server.log" 2>&1 &
server_pid=$!
wait_healthy "http://127.0.0.1:$port" "$server_pid" "$work/server.log"
read -r player score < <(try_board "http://127.0.0.1:$port" "Archive") || fail "no session was verified by the archive's server"
listed=$("$served/FormDash.Server" admin players --data "$work/server/board") || fail "the archive's admin players failed"
grep -q "^$player  Archive " <<< "$listed" || fail "admin players does not list the player: $listed"
"$served/FormDash.Server" admin backup "$work/server/copy.db" --data "$work/server/board" >/dev/null || fail "the archive's admin backup failed"
kill -TERM "$server_pid"
wait "$server_pid" || fail "the archive's server did not stop cleanly: $(tail -5 "$work/server.log")"
echo "server archive: a session of $score verified; admin players and backup; stopped"

step "the board server's package, installed"
if [[ $(id -u) -ne 0 ]]; then
  echo "not root: the server's package is not installed (it was checked unpacked by build/release.sh)"
elif dpkg-query -W -f='${Status}' formdash-server 2>/dev/null | grep -q 'installed'; then
  echo "formdash-server is installed on this machine already: left as it is, and not tried"
else
  had_user=$(getent passwd formdash-server >/dev/null && echo yes || true)
  had_board=$([[ -e /var/lib/formdash-server ]] && echo yes || true)
  DEBIAN_FRONTEND=noninteractive apt-get -o DPkg::Lock::Timeout=300 install -y -qq "$root/$server_package" >"$work/apt-server.log" 2>&1 \
    || fail "the server's package does not install: $(tail -5 "$work/apt-server.log")"
  server_installed() {
    if [[ -n ${server_pid-} ]]; then kill -TERM "$server_pid" 2>/dev/null || true; wait "$server_pid" 2>/dev/null || true; fi
    dpkg -P formdash-server >/dev/null 2>&1 || true
    # Only what the try made goes: the user and the board's folder, when they were not there before.
    if [[ -z $had_user ]]; then userdel formdash-server >/dev/null 2>&1 || true; fi
    if [[ -z $had_board && -d /var/lib/formdash-server ]]; then rm -rf /var/lib/formdash-server; fi
  }
  trap 'server_installed; cleanup' EXIT
  unit=/lib/systemd/system/formdash-server.service
  [[ $(/usr/bin/formdash-server --version) == "FormDash.Server $version" ]] || fail "the installed formdash-server says '$(/usr/bin/formdash-server --version)'"
  [[ $(getent passwd formdash-server | cut -d: -f6,7) == /var/lib/formdash-server:/usr/sbin/nologin ]] \
    || fail "the server's user is not a system user at home in its state folder: $(getent passwd formdash-server)"
  [[ $(stat -c '%U:%G %a' /etc/formdash-server/server.conf) == "root:formdash-server 640" ]] \
    || fail "the settings are $(stat -c '%U:%G %a' /etc/formdash-server/server.conf), not root's and the server's group's alone"
  [[ $(stat -c '%U %a' /var/lib/formdash-server) == "formdash-server 750" ]] || fail "the state folder is $(stat -c '%U %a' /var/lib/formdash-server)"
  verified=$(systemd-analyze verify "$unit" 2>&1) && [[ -z $verified ]] || fail "systemd-analyze verify finds fault with the installed unit: $verified"
  port=$(free_port)
  if [[ -d /run/systemd/system ]]; then
    # systemd starts it from the unit, with the try's options after the unit's own.
    systemctl stop formdash-server.service
    mkdir -p /run/systemd/system/formdash-server.service.d
    printf '[Service]\nExecStart=\nExecStart=%s --allow-bots --urls http://127.0.0.1:%s\n' "$(sed -n 's/^ExecStart=//p' "$unit")" "$port" \
      > /run/systemd/system/formdash-server.service.d/try.conf
    systemctl daemon-reload && systemctl start formdash-server.service || fail "systemd does not start the server"
    wait_healthy "http://127.0.0.1:$port" "$(systemctl show -p MainPID --value formdash-server.service)" /dev/null
    how="by systemd"
  else
    # No systemd: the unit's command line, as its user, from its working folder.
    user=$(sed -n 's/^User=//p' "$unit")
    command=$(sed -n 's/^ExecStart=//p' "$unit")
    # shellcheck disable=SC2086 # the unit's command line is words, as systemd splits it
    (cd "$(sed -n 's/^WorkingDirectory=//p' "$unit")" && exec setpriv --reuid="$user" --regid="$user" --init-groups -- \
      $command --allow-bots --urls "http://127.0.0.1:$port") >"$work/server-package.log" 2>&1 &
    server_pid=$!
    wait_healthy "http://127.0.0.1:$port" "$server_pid" "$work/server-package.log"
    how="from the unit's command line as $user"
  fi
  read -r player score < <(try_board "http://127.0.0.1:$port" "Package") || fail "no session was verified by the installed server"
  [[ $(stat -c '%U' /var/lib/formdash-server/leaderboard.db) == formdash-server ]] || fail "the board is not the server's user's"
  # The operator's commands, as root, read the installed settings and run as the server's user.
  listed=$(/usr/bin/formdash-server admin players) || fail "formdash-server admin players failed"
  grep -q "^$player  Package " <<< "$listed" || fail "admin players does not list the player: $listed"
  /usr/bin/formdash-server admin backup /var/lib/formdash-server/try-backup.db >/dev/null || fail "formdash-server admin backup failed"
  [[ $(stat -c '%U %a' /var/lib/formdash-server/try-backup.db) == "formdash-server 600" ]] || fail "the backup is not the server's user's alone"
  rm -f /var/lib/formdash-server/try-backup.db
  if [[ -d /run/systemd/system ]]; then
    systemctl stop formdash-server.service
    rm -r /run/systemd/system/formdash-server.service.d
    systemctl daemon-reload
  else
    kill -TERM "$server_pid"
    wait "$server_pid" || fail "the installed server did not stop cleanly: $(tail -5 "$work/server-package.log")"
    server_pid=
  fi
  apt-get -o DPkg::Lock::Timeout=300 remove -y -qq formdash-server >/dev/null 2>&1 || fail "the server's package does not remove"
  [[ ! -e /usr/lib/formdash-server && ! -e /usr/bin/formdash-server && ! -e $unit ]] || fail "removing the server's package left its files"
  [[ -s /var/lib/formdash-server/leaderboard.db ]] || fail "removing the server's package took the board"
  echo "server package: installed, started $how, a session of $score verified, admin players and backup, removed (the board kept)"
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
