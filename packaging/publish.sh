#!/bin/sh
# Publishes the desktop app for each runtime named (default: linux-x64 win-x64 osx-arm64) into
# artifacts/huebook-<runtime>/ (or $HUEBOOK_ARTIFACTS/huebook-<runtime>/): one self-contained executable, with the
# bundled catalogue and MonoGame's native libraries beside it; Linux builds also carry the icons and install.sh.
# A runtime whose .NET runtime packs the package source does not serve is skipped with a message; any other
# failure stops the script.
set -eu
root=$(cd "$(dirname "$0")/.." && pwd)
out=${HUEBOOK_ARTIFACTS:-$root/artifacts}
[ $# -gt 0 ] || set -- linux-x64 win-x64 osx-arm64
command -v dotnet >/dev/null 2>&1 || { echo "publish.sh: dotnet (the .NET 10 SDK) is needed to build the app." >&2; exit 1; }
mkdir -p "$out"
log=$(mktemp)
trap 'rm -f "$log"' EXIT
for rid in "$@"; do
  dir=$out/huebook-$rid
  rm -rf "$dir"
  start=$(date +%s)
  if dotnet publish "$root/src/Huebook.Desktop" -c Release -r "$rid" -o "$dir" -nologo -v quiet >"$log" 2>&1; then
    exe=$dir/Huebook.Desktop
    [ -e "$exe" ] || exe=$dir/Huebook.Desktop.exe
    echo "published $rid in $(( $(date +%s) - start )) s: $dir (executable $(du -k "$exe" | cut -f1) KiB, folder $(du -sk "$dir" | cut -f1) KiB)"
  elif packs=$(grep -oE "(Microsoft\.NETCore\.App\.(Runtime|Host)|Microsoft\.AspNetCore\.App\.Runtime)\.$rid[^ ]*" "$log" | sed "s/\\.$//" | sort -u) && [ -n "$packs" ] \
       && grep -qE 'NU110[123]' "$log"; then
    echo "skipped $rid: the package source does not serve its .NET runtime packs ($(echo $packs | tr ' ' ','))"
    rm -rf "$dir"
  else
    cat "$log" >&2
    echo "publish.sh: publishing $rid failed (the lines above say why)" >&2
    exit 1
  fi
done
