#!/bin/sh
# Puts Hangline in this user's applications menu, pointing at this folder; --remove takes it out again.
set -eu

here=$(cd "$(dirname "$0")" && pwd -P)
data=${XDG_DATA_HOME:-}
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac # a relative XDG_DATA_HOME is to be ignored
apps="$data/applications"
icons="$data/icons/hicolor"
sizes="16 24 32 48 64 128 256 512"

refresh() {
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
}

if [ "${1:-}" = "--remove" ]; then
    rm -f "$apps/hangline.desktop"
    for s in $sizes; do rm -f "$icons/${s}x${s}/apps/hangline.png"; done
    refresh
    echo "Removed Hangline from the applications menu."
    exit 0
fi
if [ $# -gt 0 ]; then
    echo "usage: $0 [--remove]" >&2
    exit 2
fi

case "$here" in
    *"
"*) echo "This folder's path holds a line break; move the folder and run this again." >&2; exit 1 ;;
esac
if [ ! -x "$here/hangline" ] || [ ! -f "$here/hangline.desktop" ]; then
    echo "Run this from the unpacked Hangline folder (hangline and hangline.desktop must sit beside it)." >&2
    exit 1
fi

# Exec takes a quoted path: escape \ " ` $ inside the quotes and % for the field codes, then the backslashes
# once more for the file's own string escapes.
exec_path=$(printf '%s' "$here/hangline" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g' -e 's/\\/\\\\/g')

mkdir -p "$apps"
for s in $sizes; do
    if [ -f "$here/icons/hangline-$s.png" ]; then
        mkdir -p "$icons/${s}x${s}/apps"
        cp "$here/icons/hangline-$s.png" "$icons/${s}x${s}/apps/hangline.png"
    fi
done
tmp="$apps/.hangline.desktop.$$"
while IFS= read -r line || [ -n "$line" ]; do
    case "$line" in
        Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/hangline.desktop" > "$tmp"
chmod 644 "$tmp"
mv -f "$tmp" "$apps/hangline.desktop"
refresh
printf 'Hangline is in the applications menu (%s runs %s).\n' "$apps/hangline.desktop" "$here/hangline"
