#!/usr/bin/env bash
# Builds the self-contained releases of the game, which need no .NET installed:
#   tools/release.sh [RID...]        (default: linux-x64 win-x64 osx-arm64; output in artifacts/release, or $RELEASE_DIR)
# Each is a folder brimvale-<version>-<rid> with the program, its runtime and native libraries, and content/ beside
# it; Linux gets a .tar.gz (the run bit kept) with a desktop entry, the others a .zip.
# Compiled ahead of time (ReadyToRun) for a quicker start, all but the game's own code and the physics library, which
# the program compiles optimised at start-up (see src/Brimvale.Desktop/Brimvale.Desktop.csproj). Not trimmed: scene
# files name component classes and fields that the loader finds by reflection, which trimming would remove.
set -euo pipefail
cd "$(dirname "$0")/.."

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
out=${RELEASE_DIR:-artifacts/release}
rids=("$@")
if [ ${#rids[@]} -eq 0 ]; then rids=(linux-x64 win-x64 osx-arm64); fi
mkdir -p "$out"
out=$(cd "$out" && pwd)

for rid in "${rids[@]}"; do
  name="brimvale-$version-$rid"
  dir="$out/$name"
  rm -rf "$dir" "$out/$name.tar.gz" "$out/$name.zip"
  echo "release: building $name"
  publish=(dotnet publish src/Brimvale.Desktop -c Release -r "$rid" --self-contained true
    -p:DebugType=none -p:GenerateDocumentationFile=false -nologo -v q -o "$dir")
  # The ahead-of-time compiler is a package of its own; where it cannot be restored the release is still built,
  # compiled on first use instead.
  if ! "${publish[@]}" -p:PublishReadyToRun=true; then
    echo "release: warning: the ReadyToRun build of $name failed; building it without ahead-of-time compiling" >&2
    rm -rf "$dir"
    "${publish[@]}"
  fi
  # Players start "brimvale"; the program inside still finds its own files by their names.
  case "$rid" in
    win-*) mv "$dir/Brimvale.Desktop.exe" "$dir/Brimvale.exe" ;;
    *) mv "$dir/Brimvale.Desktop" "$dir/brimvale"; chmod +x "$dir/brimvale" ;;
  esac
  case "$rid" in
    linux-*)
      cat > "$dir/brimvale.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Name=Brimvale
Comment=Mission-based first-person shooter
Exec=sh -c '"\$(dirname "%k")/brimvale"'
Icon=brimvale
Categories=Game;ActionGame;
Terminal=false
DESKTOP
      cat > "$dir/install-desktop-entry.sh" <<'INSTALL'
#!/bin/sh
# Adds Brimvale to the desktop's application menu for this user, pointing at this folder.
set -e
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/content/icon.png" "$icons/brimvale.png"
sed "s|^Exec=.*|Exec=\"$here/brimvale\"|" "$here/brimvale.desktop" > "$apps/brimvale.desktop"
echo "Brimvale added to the application menu ($apps/brimvale.desktop)"
INSTALL
      chmod +x "$dir/install-desktop-entry.sh"
      tar -C "$out" -czf "$out/$name.tar.gz" "$name"
      echo "release: $out/$name.tar.gz"
      ;;
    *)
      if command -v zip >/dev/null 2>&1; then (cd "$out" && zip -qr "$name.zip" "$name")
      else python3 -m zipfile -c "$out/$name.zip" "$dir"; fi
      echo "release: $out/$name.zip"
      ;;
  esac
done
