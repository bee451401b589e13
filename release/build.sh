#!/usr/bin/env bash
# Makes the players' archives: `bash release/build.sh VERSION` publishes the game self-contained
# (the .NET runtime inside, nothing to install) for each system below into release/out/:
#   tovu-VERSION-linux-x64.tar.gz, tovu-VERSION-win-x64.zip, tovu-VERSION-osx-arm64.tar.gz,
#   tovu-VERSION-osx-x64.tar.gz
# Each holds one folder, tovu-VERSION-RID/, with the program (Tovu, Tovu.exe on Windows), its
# content tables and fonts, the native libraries it loads (Raylib's window library, SQLite) and the
# stand-alone server beside it (Tovu.Server with its appsettings.json). The script checks each
# folder for those files, built for that system, and fails when one is missing.
# Publishing for the other systems from Linux needs only the SDK: the runtime packs come from NuGet.
# TOVU_RIDS="linux-x64" limits the systems (CI builds only the one it runs).
set -euo pipefail
cd "$(dirname "$0")/.."

version=${1:-}
if ! [[ $version =~ ^[0-9]+(\.[0-9]+){1,3}(-[0-9A-Za-z.-]+)?$ ]]; then
  echo "usage: bash release/build.sh VERSION   (such as 1.0.0 or 1.2.0-beta.1)" >&2
  exit 64
fi
read -r -a rids <<< "${TOVU_RIDS:-linux-x64 win-x64 osx-arm64 osx-x64}"

fail() { echo "release: $*" >&2; exit 1; }
for rid in "${rids[@]}"; do
  case $rid in linux-x64 | win-x64 | osx-arm64 | osx-x64) ;; *) fail "no build for \"$rid\" (linux-x64, win-x64, osx-arm64, osx-x64)" ;; esac
done

# The Windows archive is a zip, the form Windows opens by itself; a clean Debian lacks the tool.
if [[ " ${rids[*]} " == *" win-"* ]] && ! command -v zip > /dev/null; then
  if command -v apt-get > /dev/null && { [ "$(id -u)" -eq 0 ] || command -v sudo > /dev/null; }; then
    echo "release: installing zip for the Windows archive"
    as_root() { if [ "$(id -u)" -eq 0 ]; then "$@"; else sudo "$@"; fi; }
    as_root apt-get update -qq && as_root env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends zip > /dev/null
  fi
  command -v zip > /dev/null || fail "zip is needed for the Windows archive (apt-get install zip), or leave win-x64 out of TOVU_RIDS"
fi

out=release/out
work=$out/.publish
rm -rf "$work"
mkdir -p "$out" "$work"

# The first bytes of a file in hex, to tell the system a native library is built for without `file`.
bytes() { od -A n -t x1 -j "$2" -N "$3" "$1" | tr -d ' \n'; }

# The native library is the one for that system and processor: ELF x86-64, PE x64 or Mach-O arm64/x86-64.
check_native() {
  local file=$1 rid=$2
  [ -f "$file" ] || fail "$rid: $(basename "$file") is missing from the build"
  case $rid in
    linux-x64) [ "$(bytes "$file" 0 4)" = 7f454c46 ] && [ "$(bytes "$file" 18 2)" = 3e00 ] || fail "$rid: $file is not an x86-64 ELF library" ;;
    win-x64)
      [ "$(bytes "$file" 0 2)" = 4d5a ] || fail "$rid: $file is not a Windows library"
      local pe; pe=$(( 16#$(bytes "$file" 63 1)$(bytes "$file" 62 1)$(bytes "$file" 61 1)$(bytes "$file" 60 1) ))
      [ "$(bytes "$file" $((pe + 4)) 2)" = 6486 ] || fail "$rid: $file is not built for x64" ;;
    osx-arm64) [ "$(bytes "$file" 0 8)" = cffaedfe0c000001 ] || fail "$rid: $file is not an arm64 Mach-O library" ;;
    osx-x64) [ "$(bytes "$file" 0 8)" = cffaedfe07000001 ] || fail "$rid: $file is not an x86-64 Mach-O library" ;;
  esac
}

for rid in "${rids[@]}"; do
  name=tovu-$version-$rid
  folder=$work/$name
  echo "release: publishing $name"
  # ReadyToRun: the game's own assemblies are compiled ahead for the system, so the first frames
  # do not wait on the JIT (the runtime's own assemblies come compiled already).
  dotnet publish src/Tovu.Desktop -c Release -r "$rid" --self-contained true -nologo -v quiet \
    -p:PublishReadyToRun=true \
    -p:InformationalVersion="$version" -p:IncludeSourceRevisionInInformationalVersion=false \
    -o "$folder"

  case $rid in
    win-*) program=Tovu.exe server=Tovu.Server.exe raylib=raylib.dll sqlite=e_sqlite3.dll ;;
    osx-*) program=Tovu server=Tovu.Server raylib=libraylib.dylib sqlite=libe_sqlite3.dylib ;;
    *) program=Tovu server=Tovu.Server raylib=libraylib.so sqlite=libe_sqlite3.so ;;
  esac
  for f in "$program" "$server" appsettings.json Content/texts.ko.json Content/battlefield.json Fonts/NanumGothic.ttf Fonts/OFL.txt; do
    [ -f "$folder/$f" ] || fail "$rid: $f is missing from the build"
  done
  check_native "$folder/$raylib" "$rid"
  check_native "$folder/$sqlite" "$rid"

  rm -f "$out/$name.tar.gz" "$out/$name.zip"
  case $rid in
    win-*)
      (cd "$work" && zip -qr -9 "../$name.zip" "$name")
      archive=$out/$name.zip ;;
    *)
      tar -C "$work" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"
      archive=$out/$name.tar.gz ;;
  esac
  echo "release: $archive ($(du -h "$archive" | cut -f1); $raylib and $sqlite for $rid inside)"
done
rm -rf "$work"
