#!/usr/bin/env bash
# Release builds a player runs without the .NET SDK: one self-contained, ReadyToRun-compiled folder and one
# archive per platform under artifacts/.
#
#   bash tools/release/build.sh                 every platform: linux-x64 win-x64 osx-arm64 osx-x64
#   bash tools/release/build.sh linux-x64       only the named ones
#   bash tools/release/build.sh --print-dir     the folder of this machine's platform, built if it is missing
#
# The version comes from Directory.Build.props, the one place it is kept.
set -euo pipefail
cd "$(dirname "$0")/../.."
root=$PWD
release=$root/tools/release
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[ -n "$version" ] || { echo "build.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
all=(linux-x64 win-x64 osx-arm64 osx-x64)

host_rid() {
  local arch
  case "$(uname -m)" in x86_64|amd64) arch=x64 ;; arm64|aarch64) arch=arm64 ;; *) arch=$(uname -m) ;; esac
  case "$(uname -s)" in Linux) echo "linux-$arch" ;; Darwin) echo "osx-$arch" ;; *) echo "win-$arch" ;; esac
}

folder_of() { echo "$root/artifacts/vantorel-$version-$1"; }

print_dir=false
rids=()
for a in "$@"; do
  case "$a" in
    --print-dir) print_dir=true ;;
    -h|--help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    linux-x64|win-x64|osx-arm64|osx-x64) rids+=("$a") ;;
    *) echo "build.sh: unknown platform or option \"$a\" (platforms: ${all[*]})" >&2; exit 2 ;;
  esac
done
if $print_dir; then
  rid=$(host_rid)
  dir=$(folder_of "$rid")
  [ -x "$dir/Vantorel" ] || [ -f "$dir/Vantorel.exe" ] || [ -x "$dir/Vantorel.app/Contents/MacOS/Vantorel" ] || bash "$0" "$rid" >&2
  echo "$dir"
  exit 0
fi
[ "${#rids[@]}" -gt 0 ] || rids=("${all[@]}")

runtime_pack() {
  # The runtime pack that publish restored for this platform holds the runtime's licence and notices.
  local packages
  packages=${NUGET_PACKAGES:-$(dotnet nuget locals global-packages -l | sed 's/^global-packages: //')}
  ls -d "$packages/microsoft.netcore.app.runtime.$1"/*/ 2>/dev/null | sort -V | tail -n 1
}

licences() {
  local to=$1 rid=$2 pack
  mkdir -p "$to"
  cp "$release"/licences/* "$to"/
  cp src/Vantorel.Desktop/Assets/Fonts/LICENSE-DejaVu.txt content/data/LICENSE-iso-codes.txt "$to"/
  pack=$(runtime_pack "$rid")
  if [ -n "$pack" ] && [ -f "$pack/LICENSE.TXT" ]; then
    cp "$pack/LICENSE.TXT" "$to/dotnet-LICENSE.txt"
    cp "$pack/THIRD-PARTY-NOTICES.TXT" "$to/dotnet-THIRD-PARTY-NOTICES.txt"
  else
    echo "build.sh: the .NET runtime pack for $rid was not found; its licence is missing" >&2
    exit 1
  fi
}

readme() {
  local to=$1 platform=$2 start=$3 data=$4
  awk -v v="$version" -v p="$platform" -v s="$start" -v d="$data" \
    '{ gsub(/@VERSION@/, v); gsub(/@PLATFORM@/, p); gsub(/@DATA@/, d); if ($0 == "@START@") print s; else print }' \
    "$release/README.txt.in" > "$to/README.txt"
}

pack() {
  local name=$1 kind=$2
  ( cd "$root/artifacts"
    rm -f "$name.tar.gz" "$name.zip"
    if [ "$kind" = zip ]; then
      if command -v zip >/dev/null 2>&1; then zip -qr -9 "$name.zip" "$name"
      else python3 -m zipfile -c "$name.zip" "$name"; fi
    else
      tar --owner=0 --group=0 -czf "$name.tar.gz" "$name"
    fi )
}

for rid in "${rids[@]}"; do
  name=vantorel-$version-$rid
  out=$(folder_of "$rid")
  pub=$root/artifacts/obj/$rid
  echo "== $name"
  rm -rf "$out" "$pub"
  # Single file: the program and the runtime in one executable, the two native libraries and the assets beside
  # it. ReadyToRun: compiled ahead of time, so the first screen does not wait for the JIT. Not trimmed: the
  # database mapper builds its readers by reflection at run time.
  dotnet publish src/Vantorel.Desktop -c Release -r "$rid" --self-contained \
    -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=false -p:PublishReadyToRun=true \
    -p:DebugType=none -p:PublishReferencesDocumentationFiles=false -p:PublishDocumentationFile=false \
    -o "$pub" -v quiet -nologo
  rm -f "$pub"/*.xml "$pub"/*.pdb

  # Readable by everyone before packing: the native libraries come out of the package cache owner-only.
  chmod -R a+rX "$pub"
  case "$rid" in
    linux-*)
      mkdir -p "$out/icons"
      cp -a "$pub"/. "$out"/
      cp "$release"/icons/vantorel-*.png "$out/icons/"
      cp "$release"/linux/vantorel.desktop "$out/"
      install -m 755 "$release"/linux/install.sh "$release"/linux/uninstall.sh "$out/"
      chmod 755 "$out/Vantorel"
      readme "$out" "Linux, x64" \
"Run ./Vantorel in this folder (a double-click works in most file managers). sh install.sh adds it to your
applications menu with its icon, for you alone; sh uninstall.sh takes it out again. It needs three
system libraries that every desktop has: OpenGL for the window (the package libgl1 on Debian and
Ubuntu), ICU for the languages' texts (libicu72 on Debian 12, libicu74 on Ubuntu 24.04) and OpenSSL
(libssl3) for the leaderboard and the font cache." "~/.local/share/Vantorel"
      licences "$out/licences" "$rid"
      pack "$name" tar ;;
    win-*)
      mkdir -p "$out"
      cp -a "$pub"/. "$out"/
      readme "$out" "Windows, x64" \
"Double-click Vantorel.exe. Windows may ask once whether to run a program from the internet: choose
More info, then Run anyway." "%LOCALAPPDATA%\\Vantorel"
      licences "$out/licences" "$rid"
      pack "$name" zip ;;
    osx-*)
      app=$out/Vantorel.app/Contents
      mkdir -p "$app/MacOS" "$app/Resources"
      cp -a "$pub"/. "$app/MacOS/"
      chmod 755 "$app/MacOS/Vantorel"
      cp "$release"/icons/Vantorel.icns "$app/Resources/"
      sed "s/@VERSION@/$version/g" "$release"/macos/Info.plist > "$app/Info.plist"
      printf 'APPL????' > "$app/PkgInfo"
      arch=${rid#osx-}; [ "$arch" = arm64 ] && arch="Apple silicon" || arch="Intel"
      readme "$out" "macOS, $arch" \
"Drag Vantorel.app into Applications and open it. It is not notarised, so the first time macOS refuses:
open it with a right-click (or Control-click) and Open, or, on macOS 15 and later, choose Open Anyway
in System Settings, Privacy & Security. It needs macOS 14 or later." "~/Library/Application Support/Vantorel"
      licences "$out/licences" "$rid"
      pack "$name" tar ;;
  esac
  rm -rf "$pub"
  size=$(du -sh "$out" | cut -f1)
  archive=$root/artifacts/$name.tar.gz
  [ -f "$archive" ] || archive=$root/artifacts/$name.zip
  echo "   $out ($size), $(basename "$archive") ($(du -h "$archive" | cut -f1))"
done
rmdir "$root/artifacts/obj" 2>/dev/null || true
