#!/usr/bin/env bash
# Builds the releases and checks each where it can be checked on Linux:
#   linux-x64  started under Xvfb from another working directory with a fresh data folder: the title is drawn,
#              exit code 0 on --quit-after, the save is written, the working directory stays empty;
#   win-x64    the same under Wine with a fresh Wine user (the save under its AppData\Roaming\Mirelle);
#   osx-*      built, and the bundle's layout checked (they cannot run here).
#
#   build/check-release.sh [RID ...]      (default: linux-x64 win-x64 osx-x64 osx-arm64)
#
# Prints one "release check: …" line per check and exits non-zero when one failed. A platform whose runner is
# missing (xvfb-run, wine) has its build checked and its run reported as skipped with the reason.
set -uo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-x64 osx-arm64)
work=$(mktemp -d /tmp/mirelle-release-check.XXXXXX)
trap 'rm -rf "$work"' EXIT
failed=0

say() { echo "release check: $*"; }
fail() { say "FAILED $*"; failed=1; }

# Not blank: many colours in the picture (ImageMagick, else Python's standard library on the raw PNG rows).
colours() {
  if command -v identify >/dev/null 2>&1; then identify -format '%k' "$1" 2>/dev/null; return; fi
  python3 - "$1" <<'EOF' 2>/dev/null || echo 0
import sys, zlib, struct
d = open(sys.argv[1], 'rb').read(); i = 8; idat = b''
while i < len(d):
    n, t = struct.unpack('>I4s', d[i:i+8]); i += 8
    if t == b'IDAT': idat += d[i:i+n]
    i += n + 4
raw = zlib.decompress(idat)
print(len(set(raw[j:j+3] for j in range(1, len(raw) - 3, 97))))
EOF
}

check_title() {   # <label> <png>
  if [ ! -s "$2" ]; then fail "$1: no screenshot was written"; return; fi
  local k; k=$(colours "$2")
  if [ "${k:-0}" -gt 200 ]; then say "ok $1: the title is drawn ($k colours)"; else fail "$1: the screenshot looks blank (${k:-0} colours)"; fi
}

check_empty_cwd() {   # <label> <dir>
  if [ -z "$(ls -A "$2")" ]; then say "ok $1: nothing written into the working directory"
  else fail "$1: files written into the working directory: $(ls -A "$2" | tr '\n' ' ')"; fi
}

for rid in "${rids[@]}"; do
  out=$work/out
  t0=$(date +%s)
  if ! "$root/build/release.sh" "$rid" "$out" > "$work/$rid-build.log" 2>&1; then
    cat "$work/$rid-build.log"; fail "$rid: the release build failed"; continue
  fi
  say "ok $rid: $(tail -1 "$work/$rid-build.log" | sed 's/^release: //') in $(( $(date +%s) - t0 )) s"
  stage=$out/$rid

  case "$rid" in
    linux-x64)
      if ! command -v xvfb-run >/dev/null 2>&1; then say "SKIPPED $rid run: xvfb-run is not installed"; continue; fi
      unpack=$work/unpack-linux; mkdir -p "$unpack" && tar -xzf "$stage"/Mirelle-*-linux-x64.tar.gz -C "$unpack"
      exe=$unpack/Mirelle/Mirelle
      (cd "$unpack/Mirelle" && sha256sum -c --quiet SHA256SUMS) && say "ok $rid: every file matches SHA256SUMS" || fail "$rid: SHA256SUMS does not match"
      cwd=$work/cwd-linux data=$work/data-linux pics=$work/pics-linux; mkdir -p "$cwd"
      (cd "$cwd" && xvfb-run -a -s "-screen 0 1280x1024x24" "$exe" --data-dir "$data" --pictures-dir "$pics" \
          --screenshot "$work/linux-title.png" --screenshot-after 3) > "$work/linux-run1.log" 2>&1
      rc=$?
      [ $rc -eq 0 ] || { cat "$work/linux-run1.log"; fail "$rid: the screenshot run exited with $rc"; }
      check_title "$rid" "$work/linux-title.png"
      rm -rf "$data"
      (cd "$cwd" && xvfb-run -a -s "-screen 0 1280x1024x24" "$exe" --data-dir "$data" --pictures-dir "$pics" --quit-after 3) \
          > "$work/linux-run2.log" 2>&1
      rc=$?
      if [ $rc -eq 0 ]; then say "ok $rid: exit code 0 on --quit-after"; else cat "$work/linux-run2.log"; fail "$rid: exit code $rc on --quit-after"; fi
      [ -n "$(find "$data" -type f 2>/dev/null)" ] && say "ok $rid: the save is written in the data folder" || fail "$rid: nothing saved in $data"
      check_empty_cwd "$rid" "$cwd"
      ;;
    win-x64)
      if ! command -v wine >/dev/null 2>&1; then say "SKIPPED $rid run: wine is not installed"; continue; fi
      if ! command -v xvfb-run >/dev/null 2>&1; then say "SKIPPED $rid run: xvfb-run is not installed"; continue; fi
      unpack=$work/unpack-win; mkdir -p "$unpack" && (cd "$unpack" && unzip -q "$stage"/Mirelle-*-win-x64.zip)
      # A fresh Wine user is a fresh data folder: its %APPDATA%\Mirelle is where the game must save.
      export WINEPREFIX=$work/wine WINEDEBUG=-all
      cwd=$work/cwd-win; mkdir -p "$cwd"
      shot_unix=$work/win-title.png; shot="Z:${shot_unix//\//\\}"; pics="Z:${work//\//\\}\\pics-win"
      (cd "$cwd" && xvfb-run -a -s "-screen 0 1280x1024x24" bash -c \
          'wineboot -i >/dev/null 2>&1; timeout 120 wine "$0" --pictures-dir "$1" --screenshot "$2" --screenshot-after 4; rc=$?; wineserver -w; exit $rc' \
          "$unpack/Mirelle/Mirelle.exe" "$pics" "$shot") > "$work/win-run1.log" 2>&1
      rc=$?
      [ $rc -eq 0 ] || { tail -30 "$work/win-run1.log"; fail "$rid: the screenshot run under Wine exited with $rc"; }
      check_title "$rid (Wine)" "$shot_unix"
      (cd "$cwd" && xvfb-run -a -s "-screen 0 1280x1024x24" bash -c \
          'timeout 120 wine "$0" --pictures-dir "$1" --quit-after 3; rc=$?; wineserver -w; exit $rc' \
          "$unpack/Mirelle/Mirelle.exe" "$pics") > "$work/win-run2.log" 2>&1
      rc=$?
      if [ $rc -eq 0 ]; then say "ok $rid: exit code 0 on --quit-after under Wine"; else tail -30 "$work/win-run2.log"; fail "$rid: exit code $rc on --quit-after under Wine"; fi
      appdata=$(find "$WINEPREFIX/drive_c/users" -maxdepth 4 -type d -path '*/AppData/Roaming/Mirelle' | head -1)
      if [ -n "$appdata" ] && [ -n "$(find "$appdata" -type f)" ]; then
        say "ok $rid: the save is written under the Wine user's AppData\\Roaming\\Mirelle ($(find "$appdata" -type f | wc -l) files)"
      else fail "$rid: nothing saved under the Wine user's AppData\\Roaming\\Mirelle"; fi
      check_empty_cwd "$rid (Wine)" "$cwd"
      unset WINEPREFIX
      ;;
    osx-*)
      unpack=$work/unpack-$rid; mkdir -p "$unpack" && (cd "$unpack" && unzip -q "$stage"/Mirelle-*-"$rid".zip)
      c=$unpack/Mirelle.app/Contents
      arch=$([ "$rid" = osx-arm64 ] && echo arm64 || echo x86_64)
      if ! command -v python3 >/dev/null 2>&1; then say "SKIPPED $rid bundle layout: python3 is not installed"; continue; fi
      problems=$(python3 - "$c" "$arch" <<'EOF'
import os, plistlib, sys
c, arch = sys.argv[1], sys.argv[2]
bad = []
def need(cond, what):
    if not cond: bad.append(what)
try:
    p = plistlib.load(open(os.path.join(c, "Info.plist"), "rb"))
except Exception as e:
    print(f"Info.plist unreadable: {e}"); sys.exit()
for k in ("CFBundleIdentifier", "CFBundleExecutable", "CFBundleIconFile", "CFBundleShortVersionString"):
    need(k in p, f"Info.plist has no {k}")
need(p.get("CFBundlePackageType") == "APPL", "CFBundlePackageType is not APPL")
exe = os.path.join(c, "MacOS", p.get("CFBundleExecutable", "?"))
need(os.path.isfile(exe) and os.access(exe, os.X_OK), "the executable is missing or not executable")
if os.path.isfile(exe):
    magic = open(exe, "rb").read(8)
    want = b"\xcf\xfa\xed\xfe" + (b"\x0c\x00\x00\x01" if arch == "arm64" else b"\x07\x00\x00\x01")
    need(magic == want, f"the executable is not a {arch} Mach-O")
icon = p.get("CFBundleIconFile", "?")
icon = os.path.join(c, "Resources", icon if icon.endswith(".icns") else icon + ".icns")
need(os.path.isfile(icon) and open(icon, "rb").read(4) == b"icns", "the icon named in Info.plist is missing or not an .icns")
for f in ("MacOS/StreamingAssets/AssetBundle/Android/manifest.ab", "MacOS/StreamingAssets/AssetBundle/Android/checksums.sha256",
          "MacOS/Resources", "MacOS/fonts/fonts.txt", "MacOS/libraylib.dylib", "MacOS/libcoreclr.dylib",
          "Resources/licenses", "Resources/SHA256SUMS"):
    need(os.path.exists(os.path.join(c, f)), f"Contents/{f} is missing")
# A collector named in the runtime's settings must be there, or the runtime stops before the game starts.
import json
try:
    rc = json.load(open(os.path.join(c, "MacOS", "Mirelle.runtimeconfig.json")))
    gc = rc.get("runtimeOptions", {}).get("configProperties", {}).get("System.GC.Name")
    need(gc is None or os.path.isfile(os.path.join(c, "MacOS", gc)), f"Contents/MacOS/{gc} (the collector the runtime is told to use) is missing")
except Exception as e:
    bad.append(f"Mirelle.runtimeconfig.json unreadable: {e}")
print("; ".join(bad) if bad else "OK")
EOF
)
      if [ "$problems" = OK ]; then say "ok $rid: bundle layout (Info.plist, $arch executable with its executable bit, icon, content inside Contents/)"
      else fail "$rid: bundle layout: $problems"; fi
      (cd "$c" && sha256sum -c --quiet Resources/SHA256SUMS) && say "ok $rid: every file matches SHA256SUMS" || fail "$rid: SHA256SUMS does not match"
      ;;
  esac
done

if [ $failed -eq 0 ]; then say "all passed"; else say "some checks failed"; fi
exit $failed
