#!/usr/bin/env bash
# Makes the release archives: artifacts/dovra-birds-VERSION-RID.tar.gz (Linux, macOS) or .zip (Windows), each a
# self-contained single-file game with its content folder and settings; the Linux one also with the desktop entry,
# its icon and install.sh. Usage: build/publish.sh [RID...] (all three by default). The version comes from the git tag.
set -euo pipefail
cd "$(dirname "$0")/.."
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
mkdir -p artifacts
for rid in "${rids[@]}"; do
  out="artifacts/publish/$rid"
  rm -rf "$out"
  dotnet publish src/DovraBirds -p:PublishProfile="$rid" -nologo -v minimal
  # The version every assembly carries, from MinVer (the archives for other systems cannot be run here to ask them).
  version="$(dotnet msbuild src/Protocol/Protocol.csproj -nologo -t:MinVer -getProperty:MinVerVersion)"
  name="dovra-birds-$version-$rid"
  stage="artifacts/stage/$name"
  rm -rf "$stage" && mkdir -p "$stage"
  cp -r "$out"/. "$stage"/
  find "$stage" -name '*.pdb' -delete
  if [ "$rid" = linux-x64 ]; then
    cp packaging/linux/dovra-birds.desktop packaging/linux/install.sh "$stage"/
    cp "$stage/content/sprites/Sprites/UI/Icon.png" "$stage/dovra-birds.png"
  fi
  rm -f "artifacts/$name".*
  if [ "${rid%%-*}" = win ]; then
    (cd artifacts/stage && python3 -c 'import shutil,sys; shutil.make_archive(sys.argv[1], "zip", ".", sys.argv[2])' "../$name" "$name")
    echo "artifacts/$name.zip"
  else
    tar -C artifacts/stage -czf "artifacts/$name.tar.gz" "$name"
    echo "artifacts/$name.tar.gz"
  fi
done
