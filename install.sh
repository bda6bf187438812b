#!/bin/sh
# Installs Huebook for the current user, or removes it again (--uninstall).
#
#   ./install.sh                 from a checkout: publishes linux-x64 (needs the .NET 10 SDK), then installs;
#                                from a published folder (it carries this script): installs that folder
#   ./install.sh --from DIR      installs the published folder DIR
#   ./install.sh --uninstall     removes what an install put in place
#
# Where things go (PREFIX defaults to ~/.local; when PREFIX is given, everything goes under it):
#   $PREFIX/lib/huebook/                      the app: executable, native libraries, bundled catalogue
#   $PREFIX/bin/huebook                       the command (a link to the executable)
#   $DATA/applications/huebook.desktop        the menu entry
#   $DATA/icons/hicolor/<size>/apps/huebook.* the icon, 16 to 512 pixels and scalable
# with DATA = $XDG_DATA_HOME (default ~/.local/share), or $PREFIX/share when PREFIX is given.
# Uninstalling never touches your pictures, progress or preferences.
set -eu

say() { printf '%s\n' "$*"; }
fail() { printf 'install.sh: %s\n' "$*" >&2; exit 1; }

usage() {
  sed -n '2,16s/^# \{0,1\}//p' "$0"
}

mode=install
from=
while [ $# -gt 0 ]; do
  case $1 in
    --uninstall) mode=uninstall ;;
    --from) [ $# -ge 2 ] || fail "--from needs a folder"; from=$2; shift ;;
    --from=*) from=${1#--from=} ;;
    -h|--help) usage; exit 0 ;;
    *) printf 'install.sh: unknown argument "%s"\n\n' "$1" >&2; usage >&2; exit 2 ;;
  esac
  shift
done

[ -n "${HOME:-}" ] || fail "HOME is not set"
if [ -n "${PREFIX:-}" ]; then
  case $PREFIX in /*) ;; *) fail "PREFIX must be an absolute path, not \"$PREFIX\"" ;; esac
  prefix=$PREFIX
  data=$PREFIX/share
else
  prefix=$HOME/.local
  # The XDG rule: a relative value is invalid and ignored.
  case ${XDG_DATA_HOME:-} in /*) data=$XDG_DATA_HOME ;; *) data=$HOME/.local/share ;; esac
fi
app=$prefix/lib/huebook
command=$prefix/bin/huebook
entry=$data/applications/huebook.desktop
hicolor=$data/icons/hicolor
sizes="16 32 48 64 128 256 512"
executable=Huebook.Desktop

# Where the app keeps its own files (the same rules as the app), only to say where they are.
case ${XDG_DATA_HOME:-} in /*) user_data=$XDG_DATA_HOME/huebook ;; *) user_data=$HOME/.local/share/huebook ;; esac
case ${XDG_CONFIG_HOME:-} in /*) user_config=$XDG_CONFIG_HOME/huebook ;; *) user_config=$HOME/.config/huebook ;; esac

is_ours() { # the installed app folder: it holds our executable and the bundled catalogue
  [ -x "$1/$executable" ] && [ -f "$1/catalogue/manifest.json" ]
}

# Menus notice a new or removed entry by themselves; icon themes look at the folder's time, and at a cache
# only where the user's icon folder keeps one.
refresh_caches() {
  if [ -d "$hicolor" ]; then
    touch "$hicolor"
    if [ -f "$hicolor/index.theme" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
      gtk-update-icon-cache -q -t "$hicolor" 2>/dev/null || true
    fi
  fi
}

uninstall() {
  removed=0
  if [ -L "$command" ] && [ "$(readlink "$command")" = "$app/$executable" ]; then
    rm -f "$command"; say "removed $command"; removed=1
  elif [ -e "$command" ]; then
    say "left $command in place: it is not the link this script makes"
  fi
  if [ -d "$app" ]; then
    if is_ours "$app"; then rm -rf "$app"; say "removed $app"; removed=1
    else say "left $app in place: it does not look like an installed Huebook"; fi
  fi
  if [ -f "$entry" ] && grep -q '^X-Huebook-Installer=install.sh$' "$entry"; then
    rm -f "$entry"; say "removed $entry"; removed=1
  fi
  icons=0
  for size in $sizes scalable; do
    case $size in
      scalable) folder=$hicolor/scalable; icon=$folder/apps/huebook.svg ;;
      *) folder=$hicolor/${size}x$size; icon=$folder/apps/huebook.png ;;
    esac
    [ -f "$icon" ] || continue
    rm -f "$icon"; icons=1
    # The size folders go too when this leaves them empty; the theme folder itself is shared and stays.
    rmdir "$folder/apps" "$folder" 2>/dev/null || true
  done
  if [ $icons -eq 1 ]; then say "removed the icons from $hicolor"; removed=1; fi
  refresh_caches
  if [ $removed -eq 1 ]; then say "Huebook is uninstalled."; else say "Nothing to uninstall: Huebook was not installed under $prefix."; fi
  say "Your pictures and progress ($user_data) and preferences ($user_config) were left in place; delete those folders to remove them too."
}

# The folder to install: --from, the folder this script sits in when it is a published build, or a fresh publish.
source_folder() {
  here=$(cd "$(dirname "$0")" && pwd)
  if [ -n "$from" ]; then
    [ -d "$from" ] || fail "--from $from: no such folder"
    (cd "$from" && pwd)
  elif is_ours "$here"; then
    say "$here"
  elif [ -f "$here/Huebook.sln" ]; then
    [ "$(uname -s)" = Linux ] || fail "this installs on Linux; on $(uname -s), run the published executable from its folder"
    [ "$(uname -m)" = x86_64 ] || fail "only linux-x64 is built; this machine is $(uname -m)"
    command -v dotnet >/dev/null 2>&1 || fail "dotnet (the .NET 10 SDK) is needed to build the app; or install a published folder with --from DIR"
    say "publishing linux-x64 (about a minute the first time)..." >&2
    HUEBOOK_ARTIFACTS=$here/artifacts "$here/packaging/publish.sh" linux-x64 >&2
    [ -d "$here/artifacts/huebook-linux-x64" ] || fail "linux-x64 could not be published here (the lines above say why)"
    say "$here/artifacts/huebook-linux-x64"
  else
    fail "$here is neither a published Huebook folder nor a checkout; pass --from DIR"
  fi
}

desktop_entry() { # $1: the command to run
  # Exec takes a quoted path; inside quotes, \ " ` and $ are escaped with a backslash.
  quoted=$(printf '%s' "$1" | sed 's/[\\"`$]/\\&/g')
  cat <<ENTRY
[Desktop Entry]
Type=Application
Version=1.0
Name=Huebook
GenericName=Colouring Book
Comment=Colour pictures by numbers
Exec="$quoted"
TryExec=$1
Icon=huebook
Terminal=false
Categories=Graphics;2DGraphics;
Keywords=colour;color;paint;numbers;pictures;
StartupNotify=true
StartupWMClass=huebook
X-Huebook-Installer=install.sh
ENTRY
}

install() {
  src=$(source_folder)
  is_ours "$src" || fail "$src is not a published Huebook folder (no executable $executable beside catalogue/)"
  for size in $sizes; do
    [ -f "$src/icons/huebook-$size.png" ] || fail "$src has no icons/huebook-$size.png"
  done
  [ -f "$src/icons/huebook.svg" ] || fail "$src has no icons/huebook.svg"
  if [ -e "$app" ] && ! is_ours "$app"; then fail "$app exists and is not an installed Huebook; move it away first"; fi
  if [ -e "$command" ] && ! { [ -L "$command" ] && [ "$(readlink "$command")" = "$app/$executable" ]; }; then
    fail "$command exists and is not the link this script makes; move it away first"
  fi
  [ "$src" != "$app" ] || fail "$src is already the installed copy"

  # The menu entry is written and checked first, so a bad one stops the install before anything is copied.
  checked=$(mktemp -d)
  desktop_entry "$command" >"$checked/huebook.desktop"
  if command -v desktop-file-validate >/dev/null 2>&1 && ! problems=$(desktop-file-validate "$checked/huebook.desktop" 2>&1); then
    rm -rf "$checked"
    fail "the menu entry does not validate: $problems"
  fi

  mkdir -p "$prefix/lib" "$prefix/bin" "$data/applications"
  # Copied beside the old copy, then swapped in, so a failed copy leaves the installed app as it was.
  staging=$prefix/lib/.huebook-install-$$
  trap 'rm -rf "$staging" "$checked"' EXIT
  rm -rf "$staging"
  cp -R "$src" "$staging"
  chmod 755 "$staging/$executable"
  rm -rf "$app"
  mv "$staging" "$app"
  trap - EXIT
  ln -sfn "$app/$executable" "$command"

  for size in $sizes; do
    mkdir -p "$hicolor/${size}x$size/apps"
    cp "$src/icons/huebook-$size.png" "$hicolor/${size}x$size/apps/huebook.png"
  done
  mkdir -p "$hicolor/scalable/apps"
  cp "$src/icons/huebook.svg" "$hicolor/scalable/apps/huebook.svg"

  mv "$checked/huebook.desktop" "$entry"
  rmdir "$checked"
  refresh_caches

  say "Installed Huebook:"
  say "  app        $app"
  say "  command    $command"
  say "  menu entry $entry"
  say "  icons      $hicolor/<size>/apps/huebook.png and scalable/apps/huebook.svg"
  case ":${PATH:-}:" in *":$prefix/bin:"*) ;; *) say "($prefix/bin is not on your PATH: start it from the menu, or as $command)" ;; esac
  say "Remove it with: $app/install.sh --uninstall"
}

if [ "$mode" = uninstall ]; then uninstall; else install; fi
