#!/bin/sh
# Renders every animation of a skeleton (default: the base body, dressed in the first-start outfit's pieces when
# given with --wear) at three moments — start, middle, end — into one contact sheet.
# Usage: content/art/gen/animation_sheet.sh [skeleton folder] [out.png]   (needs ImageMagick's montage)
set -e
ROOT=$(cd "$(dirname "$0")/../../.." && pwd)
SKEL=${1:-$ROOT/content/Assets/Brivo/DynamicAssets/spine/149000101}
OUT=${2:-/tmp/mirelle-animations.png}
TMP=$(mktemp -d)
BUILDER="dotnet run --project $ROOT/tools/Mirelle.ContentBuilder --"
dotnet build -v q "$ROOT/tools/Mirelle.ContentBuilder" >/dev/null
BUILDER="dotnet run --no-build --project $ROOT/tools/Mirelle.ContentBuilder --"
# "name 4s, name 2s, ..." from the preview's summary line
ANIMS=$($BUILDER --preview-skeleton "$SKEL" --out "$TMP/setup.png" | sed -n 's/.*animations: //p' | tr ',' '\n')
echo "$ANIMS" | while read -r name len; do
  [ -n "$name" ] || continue
  d=${len%s}
  for f in 0 0.5 0.999; do
    t=$(awk "BEGIN{print $d*$f}")
    $BUILDER --preview-skeleton "$SKEL" --out "$TMP/${name}_$f.png" --animation "$name" --time "$t" >/dev/null
  done
done
montage -label '%t' "$TMP"/*_*.png -tile 9x -geometry 200x400+4+4 -background '#FFF4F8' "$OUT"
echo "wrote $OUT"
