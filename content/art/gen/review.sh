#!/bin/sh
# Renders every SVG under content/Assets to /tmp/mirelle-review (not committed) and makes contact sheets.
# Usage: content/art/gen/review.sh [path-filter]
set -e
ROOT=$(cd "$(dirname "$0")/../../.." && pwd)
OUT=/tmp/mirelle-review
rm -rf "$OUT"; mkdir -p "$OUT/png"
fail=0
find "$ROOT/content/Assets" -name '*.svg' | grep -- "${1:-.}" | sort | while read -r f; do
  rel=${f#$ROOT/content/}
  png="$OUT/png/$(echo "${rel%.svg}" | tr '/' '_').png"
  if ! rsvg-convert "$f" -o "$png" 2>"$OUT/err.txt"; then echo "FAIL $rel: $(cat "$OUT/err.txt")"; fi
done
echo "rendered $(ls "$OUT/png" | wc -l)"
