#!/usr/bin/env bash
# Builds the downloads: for each system a self-contained archive in dist/, named with the game's version
# (Directory.Build.props), that plays without the .NET SDK:
#   Snowyard-<version>-win-x64.zip      Snowyard.exe (a windowed program with the icon) and its files
#   Snowyard-<version>-osx-arm64.zip    Snowyard.app (Info.plist, icon, the game inside the bundle)
#   Snowyard-<version>-osx-x64.zip      the same for Intel Macs
#   Snowyard-<version>-linux-x64.tar.gz the program, a .desktop entry and the icon
# Each holds the game's content, its fonts, LICENSE and THIRD-PARTY-NOTICES.
#   ./release.sh                 all four
#   ./release.sh linux-x64       only the systems named
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[ -n "$version" ] || { echo "release.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
all=(win-x64 osx-arm64 osx-x64 linux-x64)
if [ $# -gt 0 ]; then rids=("$@"); else rids=("${all[@]}"); fi
for rid in "${rids[@]}"; do
  case " ${all[*]} " in *" $rid "*) ;; *) echo "release.sh: \"$rid\" is not one of ${all[*]}" >&2; exit 2 ;; esac
  if [[ $rid != linux-* ]] && ! command -v zip >/dev/null 2>&1; then
    echo "release.sh: installing zip"
    SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
    $SUDO apt-get update -qq && $SUDO apt-get install -y -qq --no-install-recommends zip >/dev/null
  fi
done

nuget=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')
dist=$PWD/dist
mkdir -p "$dist"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

version_of() { sed -n "s:.*<PackageVersion Include=\"$1\" Version=\"\([^\"]*\)\".*:\1:p" Directory.Packages.props; }

# The notices: ours, then each shipped package's own licence files as they came in the package.
notices() {
  local pub=$1 rid=$2 runtime
  runtime=$(grep -o "\"runtimepack.Microsoft.NETCore.App.Runtime.$rid/[^\"]*\"" "$pub/snowyard.deps.json" | head -n 1 | sed 's:.*/::; s:"::')
  cat packaging/THIRD-PARTY-NOTICES.txt
  local jitter bc
  jitter=$nuget/jitter2/$(version_of Jitter2)
  bc=$nuget/bouncycastle.cryptography/$(version_of BouncyCastle.Cryptography)
  local rt=$nuget/microsoft.netcore.app.runtime.$rid/$runtime
  for part in "Jitter2 $(version_of Jitter2): LICENSE|$jitter/LICENSE" "Jitter2: THIRD-PARTY-NOTICES|$jitter/THIRD-PARTY-NOTICES.txt" \
              "BouncyCastle.Cryptography $(version_of BouncyCastle.Cryptography): LICENSE|$bc/LICENSE.md" \
              ".NET runtime $runtime: LICENSE.TXT|$rt/LICENSE.TXT" ".NET runtime $runtime: THIRD-PARTY-NOTICES.TXT|$rt/THIRD-PARTY-NOTICES.TXT" \
              "DejaVu fonts|src/Snowyard.Game/content/fonts/LICENSE-DejaVu.txt"; do
    local title=${part%%|*} file=${part#*|}
    [ -f "$file" ] || { echo "release.sh: the licence file $file is missing" >&2; exit 1; }
    printf '\n\n%s\n%s\n\n' "$title" "$(printf '%*s' ${#title} '' | tr ' ' '=')"
    cat "$file"
  done
}

# The subsystem field of a Windows program's PE header: 2 is a windowed (GUI) program, 3 a console one.
pe_subsystem() {
  local pe
  pe=$(od -An -tu4 -j60 -N4 "$1" | tr -d ' ')
  od -An -tu2 -j$((pe + 92)) -N2 "$1" | tr -d ' '
}

for rid in "${rids[@]}"; do
  name=Snowyard-$version-$rid
  pub=$work/$rid/$name
  echo "release.sh: building $name"
  dotnet publish src/Snowyard.Desktop -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true \
    -o "$pub" -v quiet -nologo
  notices "$pub" "$rid" > "$pub/THIRD-PARTY-NOTICES.txt"
  cp LICENSE "$pub/LICENSE.txt"
  rm -f "$pub"/*.pdb
  case $rid in
    win-*)
      mv "$pub/snowyard.exe" "$pub/Snowyard.exe"
      [ "$(pe_subsystem "$pub/Snowyard.exe")" = 2 ] || { echo "release.sh: Snowyard.exe is not a windowed program" >&2; exit 1; }
      rm -f "$dist/$name.zip"
      (cd "$work/$rid" && zip -qr -9 "$dist/$name.zip" "$name")
      ;;
    osx-*)
      app=$work/$rid/bundle/Snowyard.app
      mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
      cp -a "$pub/." "$app/Contents/MacOS/"
      cp src/Snowyard.Desktop/icon/snowyard.icns "$app/Contents/Resources/snowyard.icns"
      sed "s/@VERSION@/$version/g" packaging/Info.plist > "$app/Contents/Info.plist"
      cp LICENSE "$work/$rid/bundle/LICENSE.txt"
      cp "$pub/THIRD-PARTY-NOTICES.txt" "$work/$rid/bundle/THIRD-PARTY-NOTICES.txt"
      rm -f "$dist/$name.zip"
      (cd "$work/$rid/bundle" && zip -qry -9 "$dist/$name.zip" Snowyard.app LICENSE.txt THIRD-PARTY-NOTICES.txt)
      ;;
    linux-*)
      cp packaging/snowyard.desktop packaging/install-desktop-entry.sh "$pub/"
      chmod +x "$pub/snowyard" "$pub/install-desktop-entry.sh"
      tar -czf "$dist/$name.tar.gz" -C "$work/$rid" "$name"
      ;;
  esac
  echo "release.sh: dist/$(basename "$(ls "$dist/$name".* | head -n 1)")"
done
