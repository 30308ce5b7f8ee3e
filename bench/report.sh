#!/usr/bin/env bash
# Every speed figure of the engine in one run, an earlier clone beside this one when given:
#   - the whole-process figures of the native cardtr (bench/cardtr/whole-process.sh): both hello
#     worlds, one card (and by --reference), a batch against --reference --jobs 1, --jobs 1, 4, 8
#     on invented cards all different and on the file's cards repeated;
#   - the steady figures in one process (the throughput benchmark): cards per second of the fast
#     and the reference form on one thread, time and bytes allocated per card, 1, 4 and 8 threads;
#   - the frame times of the app while typing into a long card, in a real window under Xvfb
#     (the typing report of bench/CardTranslator.App.Bench), both apps interleaved.
# Usage: bench/report.sh CARDS.tsv [--before CLONE] [--runs N] [--no-typing] [--invented N] [--cpus LIST]
# CLONE is another working copy of this repository (an earlier commit), built with its cardtr
# published (./test.sh does both); its own benchmarks measure it. --invented and --cpus go to
# whole-process.sh (how many invented cards; the cores every run is pinned to); the steady
# figures are pinned to the same cores.
set -euo pipefail
cd "$(dirname "$0")/.."

cards="" before="" runs=5 typing=1 whole=()
pin=()
while [ "$#" -gt 0 ]; do
  case "$1" in
    --invented) whole+=(--invented "$2"); shift 2 ;;
    --cpus) whole+=(--cpus "$2"); pin=(taskset -c "$2"); shift 2 ;;
    --before) before="$(cd "$2" && pwd)"; shift 2 ;;
    --runs) runs="$2"; shift 2 ;;
    --no-typing) typing=0; shift ;;
    -*) echo "unknown option $1" >&2; exit 2 ;;
    *) cards="$(cd "$(dirname "$1")" && pwd)/$(basename "$1")"; shift ;;
  esac
done
[ -n "$cards" ] && [ -f "$cards" ] || { echo "usage: $0 CARDS.tsv [--before CLONE] [--runs N]" >&2; exit 2; }

echo "load before: $(cut -d' ' -f1-3 /proc/loadavg); $(nproc) cores"
if [ -n "$before" ]; then
  bench/cardtr/whole-process.sh "$cards" --runs "$runs" ${whole[@]+"${whole[@]}"} --before "$before/src/CardTranslator.Cli/bin/Release/publish/cardtr"
else
  bench/cardtr/whole-process.sh "$cards" --runs "$runs" ${whole[@]+"${whole[@]}"}
fi
for clone in ${before:+"$before"} "$PWD"; do
  echo "== steady, in one process: $clone"
  dotnet build "$clone/bench/CardTranslator.Bench" -c Release -nologo -clp:ErrorsOnly -v q >&2
  ${pin[@]+"${pin[@]}"} dotnet "$clone/bench/CardTranslator.Bench/bin/Release/net10.0/CardTranslator.Bench.dll" throughput "$cards" 3
done
if [ "$typing" = 1 ]; then
  echo "== typing into a long card in a real window (frame times; load now: $(cut -d' ' -f1-3 /proc/loadavg))"
  apps=()
  for clone in ${before:+"$before"} "$PWD"; do
    dotnet build "$clone/bench/CardTranslator.App.Bench" -c Release -nologo -clp:ErrorsOnly -v q >&2
    apps+=(--app "$clone/bench/CardTranslator.App.Bench/bin/Release/net10.0/CardTranslator.App")
  done
  xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet bench/CardTranslator.App.Bench/bin/Release/net10.0/CardTranslator.App.Bench.dll typing "${apps[@]}" --runs 3
fi
echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"
