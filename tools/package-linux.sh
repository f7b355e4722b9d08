#!/usr/bin/env bash
# Builds the player's package for 64-bit Linux: a folder that needs no .NET installed (the runtime travels
# with the game, compiled ahead to native code), with a launcher, a desktop entry and an icon, and a tarball
# of it. Both land in artifacts/package/ (or the folder given as the first argument); the last line printed
# is the tarball's path.
#
#   bash tools/package-linux.sh [OUT_DIR]
#
# Needs the .NET 10 SDK (the runtime and ahead-of-time compiler packs for linux-x64 come from NuGet) and
# ImageMagick's convert (the icon is cut from the card art).
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

rid=linux-x64
out=$(realpath -m "${1:-artifacts/package}")
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Noctaris/Noctaris.csproj | head -n1)
[ -n "$version" ] || { echo "No <Version> in src/Noctaris/Noctaris.csproj." >&2; exit 1; }
command -v convert >/dev/null 2>&1 || { echo "The icon needs ImageMagick (apt-get install imagemagick)." >&2; exit 1; }

name="noctaris-$version-$rid"
pkg="$out/$name"
rm -rf "$pkg" "$out/$name.tar.gz"
mkdir -p "$pkg"

# The self-contained build goes to its own bin/obj subfolder (bin/Release/net10.0/linux-x64), so the
# framework-dependent Release build beside it, which the developers run, stays as it is.
dotnet publish src/Noctaris/Noctaris.csproj -c Release -r "$rid" --self-contained true \
  -p:PublishReadyToRun=true -p:AppendRuntimeIdentifierToOutputPath=true \
  -m:4 -nologo -clp:ErrorsOnly -o "$pkg/lib"
# The API documentation is for developers; the symbol files stay, so a crash's log names the source lines.
find "$pkg/lib" -maxdepth 1 -name '*.xml' -delete

# The launcher finds the game beside itself, wherever the folder was unpacked or linked from.
cat > "$pkg/noctaris" <<'EOF'
#!/bin/sh
# Starts the game from this folder; the options are the game's own (./noctaris --help).
here=$(dirname "$(readlink -f "$0")")
exec "$here/lib/Noctaris" "$@"
EOF
chmod 755 "$pkg/noctaris"

# The icon is the yellow fighter of the card art, cut inside the card's frame.
convert content/textures/Cards/CardArt.png -crop 152x152+624+43 +repage -resize 256x256 -strip "$pkg/noctaris.png"

# The desktop entry as it is installed: install-desktop-entry writes it with this folder's paths.
cat > "$pkg/noctaris.desktop" <<EOF
[Desktop Entry]
Type=Application
Version=1.0
Name=Noctaris
GenericName=Shoot-'em-up
Comment=Steer a ship up a scrolling landscape and shoot down waves of enemies
Exec=noctaris
Icon=noctaris
Terminal=false
Categories=Game;ArcadeGame;
StartupWMClass=Noctaris
EOF

cat > "$pkg/install-desktop-entry" <<'EOF'
#!/bin/sh
# Adds the game to the desktop's application menu: the entry and the icon go to the user's own data folder
# ($XDG_DATA_HOME, or ~/.local/share) and point at this folder, so move the folder first, then run this.
# ./install-desktop-entry --remove takes them away again.
set -eu
here=$(dirname "$(readlink -f "$0")")
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/noctaris.desktop"
icon="$data/icons/hicolor/256x256/apps/noctaris.png"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  echo "Removed $entry and $icon."
  exit 0
fi
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/noctaris.png" "$icon"
sed -e "s|^Exec=.*|Exec=\"$here/noctaris\"|" -e "s|^Icon=.*|Icon=$icon|" "$here/noctaris.desktop" > "$entry"
chmod 644 "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
echo "Installed $entry: Noctaris is in the application menu (Games)."
EOF
chmod 755 "$pkg/install-desktop-entry"

# The stamped version must be the one the package is named after.
reported=$("$pkg/noctaris" --version)
case "$reported" in
  "Noctaris $version"*) ;;
  *) echo "The packaged game reports \"$reported\", not version $version." >&2; exit 1 ;;
esac

tar -C "$out" -czf "$out/$name.tar.gz" "$name"
echo "$reported: $(du -sh "$pkg" | cut -f1) in $pkg"
echo "$out/$name.tar.gz"
