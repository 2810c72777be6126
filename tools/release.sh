#!/usr/bin/env bash
# Makes the game's release: a self-contained folder (the .NET runtime inside, precompiled) that runs on a
# machine without the .NET SDK, with a desktop menu entry and its icon, and a tarball of that folder.
# Usage: tools/release.sh [OUT]   (default: artifacts/release; prints the folder and the tarball made)
# RID picks another platform (default: this machine's, e.g. linux-x64).
set -eu
root=$(cd "$(dirname "$(readlink -f "$0")")/.." && pwd)
out=$(mkdir -p "${1:-$root/artifacts/release}" && cd "${1:-$root/artifacts/release}" && pwd)
rid=${RID:-$(dotnet --info | awk '/^ *RID:/ {print $2; exit}')}
name=passbreaker-$rid
folder=$out/$name
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# published from a copy of the sources, so the everyday build in bin/ and obj/ is left as it was
mkdir -p "$work/src"
cp "$root/Directory.Build.props" "$root/Directory.Build.targets" "$root/BannedSymbols.txt" "$root/.editorconfig" "$work/"
tar -C "$root/src" --exclude=bin --exclude=obj -cf - Engine Game Desktop | tar -C "$work/src" -xf -
rm -rf "$folder"
# no documentation files in the release, so no style check either (it needs them; the everyday build has run it)
dotnet publish "$work/src/Desktop" -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true \
  -p:DebugType=none -p:GenerateDocumentationFile=false -p:EnforceCodeStyleInBuild=false -o "$folder" -nologo -v q -clp:NoSummary >&2
rel=$root/src/Desktop/release
cp "$rel/passbreaker.desktop" "$rel/passbreaker.png" "$rel/install-menu-entry.sh" "$folder/"
chmod +x "$folder/install-menu-entry.sh" "$folder/PassBreaker"
tar -C "$out" -czf "$out/$name.tar.gz" "$name"
echo "$folder"
echo "$out/$name.tar.gz"
