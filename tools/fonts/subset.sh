#!/usr/bin/env bash
# Rebuilds the game's fonts in assets/Fonts from Debian's font packages.
# Run again whenever texts change (string bags, sheets, or extra-chars.txt): the CJK face is cut down to
# the characters the texts use, and the glyph-coverage test fails until it is rebuilt.
#
#   sudo apt-get install -y python3-fonttools fonts-noto-core fonts-noto-cjk-extra fonts-quicksand
#   tools/fonts/subset.sh
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
# Debian's interpreter: fontTools comes from python3-fonttools, not from a user's own Python.
py=/usr/bin/python3
if ! "$py" -c 'import fontTools' 2>/dev/null; then
  echo "fontTools is missing: apt-get install -y python3-fonttools" >&2
  exit 1
fi
exec "$py" "$here/build_fonts.py" --repo "$repo" "$@"
