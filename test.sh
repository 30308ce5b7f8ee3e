#!/usr/bin/env bash
# Installs what is missing, builds everything in Release and runs every test.
# Windowed tests run under a virtual X server.
#   ./test.sh          every test (what .ci/run calls)
#   ./test.sh --fast   every test but the slow ones (trait Category=Slow): the inner loop
set -euo pipefail
cd "$(dirname "$0")"

filter=()
for arg in "$@"; do
  case "$arg" in
    --fast) filter=(--filter "Category!=Slow") ;;
    *) echo "usage: ./test.sh [--fast]" >&2; exit 2 ;;
  esac
done

source scripts/setup.sh

dotnet build CardTranslator.slnx -c Release -nologo -clp:ErrorsOnly
# The native cardtr, which the command-line tests run as a whole program.
dotnet publish src/CardTranslator.Cli -c Release -nologo -clp:ErrorsOnly
export CARDTR_BINARY="$PWD/src/CardTranslator.Cli/bin/Release/publish/cardtr"

status=0
for project in tests/*.Tests/*.Tests.csproj; do
  echo "== $(basename "$project" .csproj)"
  xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet test "$project" -c Release --no-build -nologo --logger "console;verbosity=minimal" ${filter[@]+"${filter[@]}"} || status=1
done
exit $status
