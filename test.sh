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

# The four test projects run side by side (each on its own virtual X server); their outputs are
# printed one after the other once all have ended, so that they do not interleave.
logs=$(mktemp -d)
trap 'rm -rf "$logs"' EXIT
pids=()
projects=(tests/*.Tests/*.Tests.csproj)
for i in "${!projects[@]}"; do
  xvfb-run -a -n $((80 + 10 * i)) -s "-screen 0 1280x1024x24" \
    dotnet test "${projects[$i]}" -c Release --no-build -nologo --logger "console;verbosity=minimal" \
    ${filter[@]+"${filter[@]}"} > "$logs/$i.log" 2>&1 &
  pids+=($!)
done
status=0
for i in "${!projects[@]}"; do
  wait "${pids[$i]}" || status=1
  echo "== $(basename "${projects[$i]}" .csproj)"
  cat "$logs/$i.log"
done
exit $status
