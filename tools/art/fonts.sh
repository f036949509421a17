#!/usr/bin/env bash
# Copies Brewnix's one UI font (Quicksand, SIL Open Font License 1.1) from Debian's package into
# assets/fonts/, with its licence text. Falls back to Comfortaa when Quicksand is not packaged.
# Usage: tools/art/fonts.sh        (run as root, or with the package already installed)
set -euo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
OUT="$ROOT/assets/fonts"

install_pkg() {
  dpkg -s "$1" >/dev/null 2>&1 && return 0
  apt-get install -y "$1" >/dev/null 2>&1 || { apt-get update >/dev/null && apt-get install -y "$1" >/dev/null; }
}

if install_pkg fonts-quicksand; then
  pkg=fonts-quicksand; files=(Quicksand-Regular.ttf Quicksand-Medium.ttf Quicksand-Bold.ttf)
else
  pkg=fonts-comfortaa; install_pkg "$pkg"; files=(Comfortaa-Regular.ttf Comfortaa-Bold.ttf)
fi

mkdir -p "$OUT"
for f in "${files[@]}"; do
  src="$(dpkg -L "$pkg" | grep "/$f\$" | head -n 1)"
  [[ -n "$src" ]] || { echo "fonts: $f not found in $pkg" >&2; exit 1; }
  cp "$src" "$OUT/$f"
done

# The licence: the font's copyright line and the OFL text from the package's copyright file.
copyright="$(awk '/^Files: \*/ { f = 1 } f && /^Copyright:/ { sub(/^Copyright: */, ""); print; exit }' "/usr/share/doc/$pkg/copyright")"
{
  echo "Copyright $copyright"
  echo
  echo "This Font Software is licensed under the SIL Open Font License, Version 1.1."
  echo "This license is copied below, and is also available with a FAQ at: https://openfontlicense.org"
  echo
  echo "-----------------------------------------------------------"
  echo "SIL OPEN FONT LICENSE Version 1.1 - 26 February 2007"
  echo "-----------------------------------------------------------"
  echo
  awk '/^License: OFL-1.1/ { f = 1; next } f && /^(Files|License):/ { exit } f && /^ / { sub(/^ /, ""); if ($0 == ".") $0 = ""; print }' \
    "/usr/share/doc/$pkg/copyright"
} > "$OUT/OFL.txt"
echo "fonts: copied ${files[*]} and OFL.txt to $OUT"
