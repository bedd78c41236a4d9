#!/usr/bin/env bash
# Makes a self-contained release of Mirelle for one platform: a folder a player can unpack and start, and its archive.
#
#   build/release.sh linux-x64|win-x64|osx-x64|osx-arm64 [OUT_DIR]      (default OUT_DIR: artifacts/release)
#
# OUT_DIR/<rid>/ gets the release folder (Mirelle/, or Mirelle.app/ for macOS) and the archive
# Mirelle-<version>-<rid>.tar.gz (Linux) or .zip (Windows, macOS) with its .sha256 beside it.
# No .NET is needed where the release runs. The content builder runs on this machine (it is a host tool whatever
# the target) and its cache in obj/content-cache makes the content a one-time build across targets.
# Publish settings (ReadyToRun, output type, icon) live in src/Mirelle.Desktop/Mirelle.Desktop.csproj.
set -euo pipefail

rid=${1:-}
case "$rid" in
  linux-x64|win-x64|osx-x64|osx-arm64) ;;
  *) echo "usage: build/release.sh linux-x64|win-x64|osx-x64|osx-arm64 [OUT_DIR]" >&2; exit 2 ;;
esac
root=$(cd "$(dirname "$0")/.." && pwd)
out_root=$(mkdir -p "${2:-$root/artifacts/release}" && cd "${2:-$root/artifacts/release}" && pwd)
project=$root/src/Mirelle.Desktop/Mirelle.Desktop.csproj
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

version=$(dotnet msbuild "$project" -nologo -getProperty:Version)
stage=$out_root/$rid
rm -rf "$stage"
mkdir -p "$stage"

case "$rid" in
  osx-*) top=Mirelle.app; app=$stage/$top/Contents/MacOS; extras=$stage/$top/Contents/Resources ;;
  *)     top=Mirelle;     app=$stage/$top;                 extras=$app ;;
esac

start=$(date +%s)
dotnet publish "$project" -c Release -r "$rid" --self-contained -nologo -v quiet -o "$app"
find "$app" -name '*.pdb' -delete

# Licence texts of what the release carries: fonts, packages, the .NET runtime.
lic=$extras/licenses
mkdir -p "$lic"
find "$root/content/fonts" -name "*.txt" ! -name fonts.txt -exec cp {} "$lic/" \;
cp "$root"/build/licenses/*.txt "$lic/"
runtime_version=$(sed -n '/"Microsoft.NETCore.App"/,/}/s/.*"version": *"\([^"]*\)".*/\1/p' "$app/Mirelle.runtimeconfig.json" | head -1)
pack=${NUGET_PACKAGES:-$HOME/.nuget/packages}/microsoft.netcore.app.runtime.$rid/${runtime_version:-none}
if [ -f "$pack/LICENSE.TXT" ]; then
  cp "$pack/LICENSE.TXT" "$lic/dotnet-runtime-LICENSE.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$lic/dotnet-runtime-THIRD-PARTY-NOTICES.txt"
else
  echo "release: the .NET runtime's licence texts were not found in $pack" >&2; exit 1
fi

case "$rid" in
  linux-*)
    cp "$root/build/release/mirelle.desktop" "$app/"
    cat > "$app/INSTALL.txt" <<'EOF'
Start Mirelle with ./Mirelle. To add it to your applications menu, run this once from this folder:
mkdir -p ~/.local/share/applications ~/.local/share/icons/hicolor/256x256/apps && cp icons/mirelle-256.png ~/.local/share/icons/hicolor/256x256/apps/mirelle.png && sed "s|^Exec=.*|Exec=\"$PWD/Mirelle\"|" mirelle.desktop > ~/.local/share/applications/mirelle.desktop
EOF
    ;;
  osx-*)
    sed "s/@VERSION@/$version/g" "$root/build/release/Info.plist" > "$stage/$top/Contents/Info.plist"
    printf 'APPL????' > "$stage/$top/Contents/PkgInfo"
    cp "$root/content/icon/Mirelle.icns" "$extras/"
    ;;
esac
chmod +x "$app/Mirelle" 2>/dev/null || true

# Checksums of every file of the release, as `sha256sum -c SHA256SUMS` reads them from the release's folder
# (for macOS from the bundle's Contents/, where the list is Resources/SHA256SUMS).
case "$rid" in
  osx-*) base=$stage/$top/Contents; sums=Resources/SHA256SUMS ;;
  *)     base=$app;                 sums=SHA256SUMS ;;
esac
(cd "$base" && find . -type f ! -name SHA256SUMS -printf '%P\n' | LC_ALL=C sort | xargs -d '\n' sha256sum > "$sums")

name=Mirelle-$version-$rid
case "$rid" in
  linux-*) archive=$name.tar.gz; (cd "$stage" && tar -czf "$archive" --owner=0 --group=0 "$top") ;;
  *)       archive=$name.zip;    (cd "$stage" && rm -f "$archive" && zip -qr -y -9 "$archive" "$top") ;;
esac
(cd "$stage" && sha256sum "$archive" > "$archive.sha256")

size=$(du -k "$stage/$archive" | cut -f1)
files=$(find "$stage/$top" -type f | wc -l)
echo "release: $stage/$archive ($((size / 1024)).$(( (size % 1024) * 10 / 1024 )) MiB, $files files, $(( $(date +%s) - start )) s)"
