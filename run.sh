#!/usr/bin/env bash
# Installs what is missing, builds and opens the desktop app on its main menu.
# Options that start with -- are passed to the app (its automation options: ./run.sh --help);
# any other arguments are a card's text, translated with the cardtr command as before.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/setup.sh >&2
# The native cardtr (src/CardTranslator.Cli/bin/Release/publish/cardtr), as the README names it.
dotnet publish src/CardTranslator.Cli -c Release -nologo -clp:ErrorsOnly -v q >&2
if [ "$#" -gt 0 ] && [[ "$1" != --* ]]; then
  printf '%s\n' "$*" | src/CardTranslator.Cli/bin/Release/publish/cardtr translate
  exit
fi
# Published, so that the app and its libraries are precompiled (ReadyToRun) for this machine.
dotnet publish src/CardTranslator.App -c Release -o src/CardTranslator.App/bin/Release/app -nologo -clp:ErrorsOnly -v q >&2
app="src/CardTranslator.App/bin/Release/app/CardTranslator.App"
if [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]; then
  exec "$app" "$@"
fi
if [ "$#" -gt 0 ] && command -v xvfb-run >/dev/null 2>&1; then
  echo "No display: running the app in a virtual X server (nothing is shown on screen)." >&2
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$app" "$@"
fi
echo "No display to open the window on (DISPLAY and WAYLAND_DISPLAY are unset)." >&2
echo "Run ./run.sh in a desktop session, or under xvfb-run with automation options (./run.sh --help)." >&2
exit 1
