#!/usr/bin/env bash
# Whole-process timings of the cardtr program, each the median of several runs taken in turn:
#   - batch of every distinct card of a cards file: the default form and --jobs 1 against
#     --reference --jobs 1, with the number of answers that differ (there must be none);
#   - one card, process start to exit, against a .NET hello world and a Native AOT hello world
#     built in a temporary folder, with its peak memory, and the same card by --reference;
#   - batch --jobs 1, 4 and 8 on invented cards, all different (bench/cardtr/CardCorpus), so that
#     no thread answers a card from what it remembers of an earlier one: the threads' figure;
#   - the same on the file's distinct cards repeated 20 times, the figure earlier rounds quoted
#     (one thread's remembered card-name verdicts answer every repeat; eight threads each work
#     them out again).
# Usage: bench/cardtr/whole-process.sh CARDS.tsv [--before PATH-TO-AN-EARLIER-cardtr] [--runs N]
#            [--invented N] [--cpus LIST]
# CARDS.tsv has a header line and the English text in a column named en_text ("\n" for a line
# break), as the evaluation's dev.tsv does. The JSON lines are made in a temporary folder.
# --invented: how many invented cards (10000 unless given). --cpus: every cardtr run is pinned to
# these cores (taskset -c LIST, e.g. 0-7), so that --jobs 8 is measured on eight cores at most.
set -euo pipefail
cd "$(dirname "$0")/../.."

cards="" before="" runs=5 invented=10000 cpus=""
while [ "$#" -gt 0 ]; do
  case "$1" in
    --before) before="$2"; shift 2 ;;
    --runs) runs="$2"; shift 2 ;;
    --invented) invented="$2"; shift 2 ;;
    --cpus) cpus="$2"; shift 2 ;;
    -*) echo "unknown option $1" >&2; exit 2 ;;
    *) cards="$1"; shift ;;
  esac
done
[ -n "$cards" ] && [ -f "$cards" ] || { echo "usage: $0 CARDS.tsv [--before CARDTR] [--runs N] [--invented N] [--cpus LIST]" >&2; exit 2; }
pin=()
[ -n "$cpus" ] && pin=(taskset -c "$cpus")

dotnet publish src/CardTranslator.Cli -c Release -nologo -clp:ErrorsOnly -v q >&2
after="$PWD/src/CardTranslator.Cli/bin/Release/publish/cardtr"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

python3 - "$cards" "$work" <<'PY'
import json, sys
cards, work = sys.argv[1], sys.argv[2]
with open(cards, encoding="utf-8") as f:
    header = f.readline().rstrip("\n").split("\t")
    column = header.index("en_text")
    texts = []
    for line in f:
        cells = line.rstrip("\n").split("\t")
        if len(cells) > column:
            text = cells[column].replace("\\n", "\n")
            if text and text not in texts:
                texts.append(text)
def write(name, rows):
    with open(f"{work}/{name}", "w", encoding="utf-8") as out:
        for i, text in enumerate(rows):
            out.write(json.dumps({"id": str(i), "text": text}, ensure_ascii=False) + "\n")
write("distinct.jsonl", texts)
write("repeated.jsonl", texts * 20)
write("one.jsonl", texts[:1])
PY
dotnet build bench/cardtr/CardCorpus -c Release -nologo -clp:ErrorsOnly -v q >&2
dotnet bench/cardtr/CardCorpus/bin/Release/net10.0/CardTranslator.CardCorpus.dll "$invented" > "$work/invented.jsonl"
distinct=$(wc -l < "$work/distinct.jsonl")
repeated=$(wc -l < "$work/repeated.jsonl")

# Hello worlds, built here so that nothing of theirs is kept.
mkdir -p "$work/hello"
cat > "$work/hello/hello.csproj" <<'XML'
<Project Sdk="Microsoft.NET.Sdk">
  <PropertyGroup><OutputType>Exe</OutputType><TargetFramework>net10.0</TargetFramework><InvariantGlobalization>true</InvariantGlobalization></PropertyGroup>
</Project>
XML
echo 'System.Console.WriteLine("Hello, world");' > "$work/hello/Program.cs"
dotnet build "$work/hello" -c Release -nologo -clp:ErrorsOnly -v q -o "$work/hello-jit" >&2
dotnet publish "$work/hello" -c Release -nologo -clp:ErrorsOnly -v q -p:PublishAot=true -o "$work/hello-aot" >&2

# elapsed_us INPUT COMMAND...: the wall time of one run, in microseconds.
elapsed_us() {
  local input="$1"; shift
  local start end
  start=$(date +%s%N)
  ${pin[@]+"${pin[@]}"} "$@" < "$input" > /dev/null
  end=$(date +%s%N)
  echo $(( (end - start) / 1000 ))
}
# median: the median of the microsecond counts on standard input, in milliseconds.
median() { sort -n | awk '{ a[NR] = $1 } END { printf "%.1f", a[int((NR + 1) / 2)] / 1000 }'; }
# median_ms INPUT COMMAND...: the median wall time of $runs runs, in milliseconds.
median_ms() {
  for _ in $(seq "$runs"); do elapsed_us "$@"; done | median
}
# peak_kib INPUT COMMAND...: the peak resident memory of one run, in KiB.
peak_kib() {
  local input="$1"; shift
  /usr/bin/time -f %M ${pin[@]+"${pin[@]}"} "$@" < "$input" 2>&1 > /dev/null | tail -1
}
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.2f", a / b }'; }

report() {
  local name="$1" bin="$2" has_jobs="$3"
  echo "== $name: $bin"
  local fast reference one
  fast=$(median_ms "$work/distinct.jsonl" "$bin" batch)
  if [ "$has_jobs" = yes ]; then
    reference=$(median_ms "$work/distinct.jsonl" "$bin" batch --reference --jobs 1)
    "$bin" batch --reference --jobs 1 < "$work/distinct.jsonl" > "$work/reference.out"
  else
    reference=$(median_ms "$work/distinct.jsonl" "$bin" batch --reference)
    "$bin" batch --reference < "$work/distinct.jsonl" > "$work/reference.out"
  fi
  "$bin" batch < "$work/distinct.jsonl" > "$work/fast.out"
  local differ
  differ=$(paste -d '\n' "$work/fast.out" "$work/reference.out" | paste - - | awk -F '\t' '$1 != $2' | wc -l)
  echo "batch of $distinct distinct cards: $fast ms; --reference --jobs 1: $reference ms; $(ratio "$reference" "$fast")x faster; $differ answers differ"
  if [ "$has_jobs" = yes ]; then
    local fast1
    fast1=$(median_ms "$work/distinct.jsonl" "$bin" batch --jobs 1)
    echo "same batch at --jobs 1: $fast1 ms; $(ratio "$reference" "$fast1")x faster than --reference --jobs 1"
  fi
  local one one_reference peak
  one=$(median_ms "$work/one.jsonl" "$bin" batch)
  one_reference=$(median_ms "$work/one.jsonl" "$bin" batch --reference)
  peak=$(peak_kib "$work/one.jsonl" "$bin" batch)
  echo "one card, whole process: $one ms = $(ratio "$one" "$hello_jit")x a .NET hello world, $(ratio "$one" "$hello_aot")x a Native AOT one; peak memory $(( peak / 1024 )) MiB; --reference: $one_reference ms"
}

# threads FILE WHAT NAME=CARDTR...: batch --jobs 1, 4 and 8 of one file by each cardtr, all taken
# in turn in every one of $runs rounds (so that a change of load between them hits every one
# alike), medians of the wall time and of the processor time (user and system, all threads; it
# grows with the threads where they cost each other work), and whether --jobs 4 and 8 answer as
# --jobs 1. The --jobs 1 answers are kept as FILE.NAME.out, to be compared between cardtrs.
threads() {
  local file="$work/$1" what="$2"; shift 2
  local count jobs entry name bin
  count=$(wc -l < "$file")
  local -A wall=() cpu=()
  for _ in $(seq "$runs"); do
    for jobs in 1 4 8; do
      for entry in "$@"; do
        name="${entry%%=*}" bin="${entry#*=}"
        local times
        times=$( { bench/cardtr/timed.py ${pin[@]+"${pin[@]}"} "$bin" batch --jobs "$jobs" < "$file" > /dev/null; } 2>&1 | tail -1)
        wall[$name$jobs]+="${times%% *} "
        cpu[$name$jobs]+="${times##* } "
      done
    done
  done
  for entry in "$@"; do
    name="${entry%%=*}" bin="${entry#*=}"
    local -A ms=() cpu_ms=()
    for jobs in 1 4 8; do
      ms[$jobs]=$(printf '%s\n' ${wall[$name$jobs]} | median)
      cpu_ms[$jobs]=$(printf '%s\n' ${cpu[$name$jobs]} | median)
    done
    "$bin" batch --jobs 1 < "$file" > "$file.$name.out"
    local same=identical
    for jobs in 4 8; do
      "$bin" batch --jobs "$jobs" < "$file" > "$work/j.out"
      cmp -s "$file.$name.out" "$work/j.out" || same=DIFFERENT
    done
    echo "$name: batch of $what: --jobs 1 ${ms[1]} ms ($(awk -v n="$count" -v t="${ms[1]}" 'BEGIN { printf "%.0f", n / t * 1000 }') cards/s), --jobs 4 ${ms[4]} ms ($(ratio "${ms[1]}" "${ms[4]}")x), --jobs 8 ${ms[8]} ms ($(ratio "${ms[1]}" "${ms[8]}")x); processor time ${cpu_ms[1]} / ${cpu_ms[4]} / ${cpu_ms[8]} ms; --jobs 4 and 8 output $same to --jobs 1"
  done
}

hello_jit=$(median_ms /dev/null "$work/hello-jit/hello")
hello_aot=$(median_ms /dev/null "$work/hello-aot/hello")
echo "hello world, whole process: .NET $hello_jit ms, Native AOT $hello_aot ms ($runs runs each, medians; $(nproc) cores${cpus:+, every run pinned to cores $cpus})"
[ -n "$before" ] && report before "$before" "$("$before" batch --help | grep -q -- --jobs && echo yes || echo no)"
report after "$after" yes
echo "== threads (the cardtrs taken in turn in every round)"
bins=()
[ -n "$before" ] && "$before" batch --help | grep -q -- --jobs && bins+=("before=$before")
bins+=("after=$after")
threads invented.jsonl "$invented invented cards, all different" "${bins[@]}"
threads repeated.jsonl "$repeated cards (the $distinct repeated 20 times)" "${bins[@]}"
if [ -n "$before" ] && [ -f "$work/invented.jsonl.before.out" ]; then
  same=identical
  cmp -s "$work/invented.jsonl.before.out" "$work/invented.jsonl.after.out" || same=DIFFERENT
  echo "invented cards at --jobs 1: after's answers $same to before's"
fi
