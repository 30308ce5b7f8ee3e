#!/usr/bin/env bash
# Takes the README's screenshots of the desktop app through its automation options, in a virtual
# X server, at 1024x768 (NAME.png) and at 1920x1080 (NAME-1920x1080.png). The camera screen films
# a stand-in image: an invented card on a table, drawn with ImageMagick. Run from anywhere; writes
# the PNGs beside this script.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
dotnet build "$root/src/CardTranslator.App" -c Release -nologo -clp:ErrorsOnly -v q
app="$root/src/CardTranslator.App/bin/Release/net10.0/CardTranslator.App"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
export XDG_CONFIG_HOME="$work/config" CARDTRANSLATOR_DATA_DIR="$work/data"

shot() { # name args...
  local name="$1"; shift
  xvfb-run -a -s "-screen 0 1920x1080x24" "$app" --size 1024x768 "$@" --screenshot "$here/$name.png"
  xvfb-run -a -s "-screen 0 1920x1080x24" "$app" --size 1920x1080 "$@" --screenshot "$here/$name-1920x1080.png"
  echo "wrote $name.png and $name-1920x1080.png"
}

shot main-menu --screen MainMenu_Android --frames 5
shot text-translator --screen TextTranslator --frames 10 \
  --input $'Flying\nWhen this creature enters, draw a card, then discard a card.\nWhenever you cast an instant spell, put a +1/+1 counter on target creature you control. (A creature with a +1/+1 counter gets +1/+1.)'
shot spoiler-translator --screen SpoilerTranslator --click Button_Translate --frames 10 \
  --clipboard 'Flying\nWhen this creature enters, you gain 3 life.\nSacrifice an artifact: Draw a card.\nOther creatures you control get +1/+0.'

# A card lying on a wooden table, photographed at 1920x1080.
convert -size 1920x1080 gradient:'#6b4a2f'-'#3d2a1a' \
  \( -size 1300x560 xc:'#f4efe4' -fill none -stroke '#222' -strokewidth 4 -draw 'roundrectangle 2,2 1297,557 24,24' \
     -stroke none -fill '#111' -font DejaVu-Serif -pointsize 44 \
     -annotate +60+110 'Flying' \
     -annotate +60+190 'When this creature enters, draw a card,' \
     -annotate +60+260 'then discard a card.' \
     -annotate +60+340 'Whenever you cast an instant spell, put a' \
     -annotate +60+410 '+1/+1 counter on this creature.' \) \
  -geometry +310+260 -composite "$work/card-photo.png"
shot ar-translator --screen ARTranslator --camera-image "$work/card-photo.png" --frames 40 --click Button_OCR --frames 120
