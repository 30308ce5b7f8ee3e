using BenchmarkDotNet.Running;

namespace CardTranslator.App.Bench;

// dotnet run -c Release --project bench/CardTranslator.App.Bench -- --filter '*'
// xvfb-run -a dotnet run -c Release --project bench/CardTranslator.App.Bench -- typing [--app PATH]...
// xvfb-run -a dotnet run -c Release --project bench/CardTranslator.App.Bench -- idle [--app PATH]...
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["typing", .. var rest]) return TypingReport.Run(rest);
        if (args is ["idle", .. var idleArgs]) return IdleReport.Run(idleArgs);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
