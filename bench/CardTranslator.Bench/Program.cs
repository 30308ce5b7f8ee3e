using CardTranslator.Bench;

// Measures the translation engine. See the README for the commands.
return args switch
{
    ["throughput", var file, ..] => ThroughputReport.Run(CardFile.Read(file), args.Length > 2 ? int.Parse(args[2]) : 3),
    ["steady", var file, ..] => SteadyLoop.Run(CardFile.Read(file), args.Length > 2 ? int.Parse(args[2]) : 50),
    ["cold-start", ..] => ColdStartReport.Run(args.Length > 1 ? int.Parse(args[1]) : 10),
    [ColdStartReport.FirstCardCommand] => ColdStartReport.FirstCard(),
    ["micro", .. var rest] => MicroBenchmarks.Run(rest),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("""
        usage: CardTranslator.Bench throughput CARDS [ROUNDS]   warm speed, with and without the engine's shortcuts
               CardTranslator.Bench steady CARDS [PASSES]      the fast form alone on one thread (for profilers)
               CardTranslator.Bench cold-start [PROCESSES]      process start to first translated card
               CardTranslator.Bench micro [BenchmarkDotNet options]
        CARDS is a tab-separated file with an en_text column, or a text file with one card per line.
        """);
    return 2;
}
