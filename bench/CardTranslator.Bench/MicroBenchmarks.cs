using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using CardTranslator.Engine;

namespace CardTranslator.Bench;

/// <summary>BenchmarkDotNet measurements of single typical cards, with allocation figures.</summary>
[MemoryDiagnoser]
public class MicroBenchmarks
{
    [Params(
        "Flying",
        "When this creature enters the battlefield, destroy target creature an opponent controls.",
        "{2}{B}, {T}, Sacrifice a creature: Target player loses 2 life and you gain 2 life. Activate only as a sorcery.")]
    public string Card { get; set; } = "";

    [Params(true, false)]
    public bool Optimized { get; set; }

    private TranslationContext context = new();

    [GlobalSetup]
    public void Setup()
    {
        context = new TranslationContext(Optimized);
        context.TranslateSingleCard(Card, false);
    }

    [Benchmark]
    public string TranslateSingleCard() => context.TranslateSingleCard(Card, false);

    public static int Run(string[] args)
    {
        BenchmarkSwitcher.FromTypes([typeof(MicroBenchmarks)]).Run(args);
        return 0;
    }
}
