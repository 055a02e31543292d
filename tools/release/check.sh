#!/usr/bin/env bash
# Checks the release folders and archives that build.sh wrote: every platform's folder holds its program, its
# native window library and its assets; the Linux archive, unpacked where no .NET can be reached, plays the
# release scenario headless and in the window (under a virtual screen when there is no display).
#
#   bash tools/release/check.sh            all four platforms
#   bash tools/release/check.sh linux-x64  only the named ones
set -euo pipefail
cd "$(dirname "$0")/../.."
root=$PWD
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
rids=("$@")
[ "${#rids[@]}" -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
failures=0
fail() { echo "  FAIL $*"; failures=$((failures + 1)); }
ok() { echo "  ok   $*"; }
need_file() { if [ -s "$1/$2" ]; then ok "$2"; else fail "$2 is missing or empty"; fi; }

# Bytes at an offset of a file, as an unsigned little-endian number.
le() { od -An -t "u$3" -j "$2" -N "$3" "$1" | tr -d ' '; }

assets() {
  local dir=$1 a
  for a in Fonts/DejaVuSans.ttf Fonts/DejaVuSans-Bold.ttf Fonts/LICENSE-DejaVu.txt DataBaseSend.db DataBaseGet.db \
           Sounds/click.wav Images/ui_icon.png; do
    need_file "$dir/Assets" "$a"
  done
  for a in EN PT SP FR; do need_file "$dir/Assets" "$a.json"; need_file "$dir/Assets" "DataBase-Vantorel_$a.db"; done
  local images
  images=$(find "$dir/Assets/Images" -name '*.png' | wc -l)
  if [ "$images" -ge 100 ]; then ok "Assets/Images ($images pictures)"; else fail "Assets/Images holds $images pictures"; fi
}

beside() {
  local dir=$1
  need_file "$dir" README.txt
  grep -q "Vantorel $version" "$dir/README.txt" && ok "README.txt names $version" || fail "README.txt does not name $version"
  for l in THIRD-PARTY.txt LICENSE-DejaVu.txt LICENSE-iso-codes.txt dotnet-LICENSE.txt LICENSE-zlib.txt LICENSE-Apache-2.0.txt LICENSE-Unlicense.txt; do
    need_file "$dir/licences" "$l"
  done
}

for rid in "${rids[@]}"; do
  name=vantorel-$version-$rid
  dir=$root/artifacts/$name
  echo "== $name"
  [ -d "$dir" ] || { fail "no folder $dir (run tools/release/build.sh $rid)"; continue; }
  case "$rid" in
    linux-*)
      [ -x "$dir/Vantorel" ] && ok "Vantorel is executable" || fail "Vantorel is not executable"
      [ "$(head -c 4 "$dir/Vantorel" | od -An -tx1 | tr -d ' ')" = 7f454c46 ] && ok "Vantorel is an ELF program" || fail "Vantorel is not an ELF program"
      need_file "$dir" libraylib.so; need_file "$dir" libe_sqlite3.so
      need_file "$dir" vantorel.desktop; need_file "$dir" install.sh; need_file "$dir" uninstall.sh
      need_file "$dir" icons/vantorel-256.png; need_file "$dir" icons/vantorel-16.png
      assets "$dir"; beside "$dir"
      archive=$root/artifacts/$name.tar.gz
      tar -tzf "$archive" > "$root/artifacts/.list" && grep -qx "$name/Vantorel" "$root/artifacts/.list" && ok "$name.tar.gz holds $name/Vantorel" || fail "$name.tar.gz lacks $name/Vantorel" ;;
    win-*)
      exe=$dir/Vantorel.exe
      need_file "$dir" Vantorel.exe; need_file "$dir" raylib.dll; need_file "$dir" e_sqlite3.dll
      if [ -s "$exe" ]; then
        pe=$(le "$exe" 60 4)
        # The subsystem field of the optional header: 2 is a window program (no console), 3 a console one.
        sub=$(le "$exe" $((pe + 92)) 2)
        [ "$sub" = 2 ] && ok "Vantorel.exe is a window program (no console)" || fail "Vantorel.exe has subsystem $sub, not 2 (window)"
        # The icon resource holds the art tool's PNGs byte for byte: look for 48 bytes of the largest one's
        # picture data, a stretch without NUL bytes, so that grep can match it with NUL as the record end.
        pattern=$(od -An -v -tx1 tools/release/icons/vantorel-256.png | tr -s ' \n' '\n' | sed '/^$/d' | awk '
          NR > 200 && !done { if ($1 == "00") { run = ""; n = 0 } else { run = run "\\x" $1; n++ }
                              if (n == 48) { print run; done = 1 } }')
        LC_ALL=C grep -qazP "$pattern" "$exe" && ok "Vantorel.exe carries the game's icon" || fail "Vantorel.exe has no icon of the game"
      fi
      assets "$dir"; beside "$dir"
      archive=$root/artifacts/$name.zip
      unzip -l "$archive" > "$root/artifacts/.list" && grep -q " $name/Vantorel.exe$" "$root/artifacts/.list" && ok "$name.zip holds $name/Vantorel.exe" || fail "$name.zip lacks $name/Vantorel.exe" ;;
    osx-*)
      app=$dir/Vantorel.app/Contents
      [ -x "$app/MacOS/Vantorel" ] && ok "Vantorel.app/Contents/MacOS/Vantorel is executable" || fail "the bundle's program is not executable"
      # Mach-O 64-bit, and the processor it is for: 0x0100000c Apple silicon, 0x01000007 Intel.
      want=$([ "$rid" = osx-arm64 ] && echo 16777228 || echo 16777223)
      [ "$(le "$app/MacOS/Vantorel" 4 4)" = "$want" ] && ok "the program is built for $rid" || fail "the program is not built for $rid"
      need_file "$app/MacOS" libraylib.dylib; need_file "$app/MacOS" libe_sqlite3.dylib
      need_file "$app" Info.plist; need_file "$app/Resources" Vantorel.icns
      [ "$(head -c 4 "$app/Resources/Vantorel.icns")" = icns ] && ok "Vantorel.icns is an Apple icon file" || fail "Vantorel.icns is not an icns file"
      grep -q "<key>CFBundleExecutable</key>" "$app/Info.plist" && grep -q "<key>CFBundleIconFile</key>" "$app/Info.plist" \
        && ok "Info.plist names the program and the icon" || fail "Info.plist lacks CFBundleExecutable or CFBundleIconFile"
      grep -q "<string>$version</string>" "$app/Info.plist" && ok "Info.plist carries $version" || fail "Info.plist lacks $version"
      assets "$app/MacOS"; beside "$dir"
      archive=$root/artifacts/$name.tar.gz
      tar -tzf "$archive" > "$root/artifacts/.list" && grep -qx "$name/Vantorel.app/Contents/MacOS/Vantorel" "$root/artifacts/.list" && ok "$name.tar.gz holds the bundle" || fail "$name.tar.gz lacks the bundle" ;;
  esac
done
rm -f "$root/artifacts/.list"

# The Linux release played from its unpacked archive, with no .NET in reach: a private mount hides the SDK's
# folder where that is allowed (as root), and the program starts with an empty environment and a PATH
# without dotnet either way.
if printf '%s\n' "${rids[@]}" | grep -qx linux-x64; then
  echo "== the Linux release, unpacked, without .NET"
  play=$(mktemp -d)
  trap 'rm -rf "$play"' EXIT
  tar -xzf "$root/artifacts/vantorel-$version-linux-x64.tar.gz" -C "$play"
  game=$play/vantorel-$version-linux-x64
  cp tools/release/smoke.txt "$play/smoke.txt"
  hide=()
  if command -v dotnet >/dev/null 2>&1; then hide+=("$(dirname "$(readlink -f "$(command -v dotnet)")")"); fi
  [ -d "${HOME:-/nonexistent}/.dotnet" ] && hide+=("$HOME/.dotnet")
  # bare.sh DATA ARGS...: the game with an empty environment (DISPLAY and XAUTHORITY pass through), inside a
  # private mount that hides the .NET folders when this runs as root. A file, so xvfb-run can start it too.
  {
    echo 'data=$1; shift'
    printf 'cmd="env -i HOME=%q PATH=/usr/bin:/bin LP_NUM_THREADS=2"\n' "$play/home"
    echo '[ -n "${DISPLAY:-}" ] && cmd="$cmd DISPLAY=$DISPLAY"'
    echo '[ -n "${XAUTHORITY:-}" ] && cmd="$cmd XAUTHORITY=$XAUTHORITY"'
    mounts=""
    if [ "${#hide[@]}" -gt 0 ] && [ "$(id -u)" = 0 ] && unshare -m true 2>/dev/null; then
      for h in "${hide[@]}"; do mounts+="mount -t tmpfs none $(printf '%q' "$h") && "; done
    fi
    printf 'exec unshare -m sh -c %q sh $cmd %q --data-dir "$data" "$@"\n' "${mounts}exec \"\$@\"" "$game/Vantorel"
  } > "$play/bare.sh"
  bare() { bash "$play/bare.sh" "$@"; }
  mkdir -p "$play/home"
  if [ "${#hide[@]}" -gt 0 ] && [ "$(id -u)" = 0 ] && unshare -m true 2>/dev/null; then
    ok "the .NET folders are hidden from the game: ${hide[*]}"
  else
    ok "the game runs with PATH=/usr/bin:/bin and no DOTNET_ variables (no private mount here)"
  fi
  got=$(bare "$play/data-v" --version)
  [ "$got" = "Vantorel $version" ] && ok "--version prints \"$got\"" || fail "--version prints \"$got\""

  out=$(cd / && bare "$play/data-h" --headless --scenario "$play/smoke.txt" 2>&1) && status=0 || status=$?
  if [ "$status" = 0 ] && grep -q '^PASS' <<<"$out"; then ok "headless: $(grep '^PASS' <<<"$out")"; else fail "headless scenario (exit $status): $(grep -E '^(PASS|FAIL)' <<<"$out" || tail -n 5 <<<"$out")"; fi
  if grep -q '^ERROR' "$play/data-h/log.txt"; then fail "headless log has errors: $(grep -m 3 '^ERROR' "$play/data-h/log.txt")"; else ok "headless log has no error lines"; fi

  printf '%s\nscreenshot %s\n' "$(cat "$play/smoke.txt")" "$play/window.png" > "$play/smoke-window.txt"
  window=(bash "$play/bare.sh" "$play/data-w" --scenario "$play/smoke-window.txt")
  if [ -n "${DISPLAY:-}" ]; then out=$(cd / && "${window[@]}" 2>&1) && status=0 || status=$?
  elif command -v xvfb-run >/dev/null 2>&1; then
    out=$(cd / && xvfb-run -a -s "-screen 0 1280x1024x24" "${window[@]}" 2>&1) && status=0 || status=$?
  else out="no display and no xvfb-run"; status=1; fi
  if [ "$status" = 0 ] && grep -q '^PASS' <<<"$out"; then ok "in the window: $(grep '^PASS' <<<"$out")"; else fail "window scenario (exit $status): $(grep -E '^(PASS|FAIL)' <<<"$out" || tail -n 5 <<<"$out")"; fi
  if [ -s "$play/window.png" ] && [ "$(stat -c %s "$play/window.png")" -gt 20000 ]; then ok "the window drew the start screen ($(stat -c %s "$play/window.png") bytes of PNG)"; else fail "no screenshot of the window"; fi
  grep -q "First frame shown" "$play/data-w/log.txt" 2>/dev/null && ok "$(grep -m 1 -o 'First frame shown.*' "$play/data-w/log.txt")" || fail "the window showed no frame"
  if [ -n "${VANTOREL_KEEP_SHOT:-}" ]; then cp "$play/window.png" "$VANTOREL_KEEP_SHOT"; fi

  # The menu entry and icons for one user, in a private data folder, and all of it gone again afterwards.
  xdg=$play/xdg
  XDG_DATA_HOME=$xdg sh "$game/install.sh" >/dev/null
  entry=$xdg/applications/vantorel.desktop
  if grep -qx "Exec=\"$game/Vantorel\"" "$entry" 2>/dev/null && grep -qx "Icon=vantorel" "$entry"; then ok "install.sh: the menu entry starts $game/Vantorel"; else fail "install.sh wrote no entry for $game/Vantorel"; fi
  icons=$(find "$xdg/icons/hicolor" -name vantorel.png | wc -l)
  [ "$icons" -ge 7 ] && ok "install.sh: $icons icon sizes in the icon theme" || fail "install.sh: only $icons icons"
  if command -v desktop-file-validate >/dev/null 2>&1; then
    desktop-file-validate "$entry" && ok "the menu entry is a valid desktop entry" || fail "desktop-file-validate rejects the menu entry"
  fi
  XDG_DATA_HOME=$xdg sh "$game/uninstall.sh" >/dev/null
  left=$(find "$xdg" -type f \( -name 'vantorel*' \) | wc -l)
  [ "$left" = 0 ] && ok "uninstall.sh: the entry and icons are gone" || fail "uninstall.sh left $left files"
fi

if [ "$failures" -gt 0 ]; then echo "release check: $failures failure(s)"; exit 1; fi
echo "release check: all good"
