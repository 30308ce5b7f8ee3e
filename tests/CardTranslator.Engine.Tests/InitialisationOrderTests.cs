using System.Diagnostics;
using System.Reflection;
using System.Runtime.Loader;
using System.Xml.Linq;
using CardTranslator.Engine;
using CardTranslator.Engine.Tests.Corpus;

namespace CardTranslator.Engine.Tests;

/// <summary>
/// The engine is one partial class spread over many files, and C# runs the field initializers of
/// those files in the order they are compiled. Nothing may depend on that order: the engine is
/// built again here with its source files in reverse order, and it must translate exactly as the
/// real build does (renaming a file is enough to change the order).
/// </summary>
public class InitialisationOrderTests
{
    [Fact]
    [Trait("Category", "Slow")]
    public void The_engine_built_with_its_files_in_reverse_order_translates_alike()
    {
        string repository = RepositoryRoot();
        string engine = Path.Combine(repository, "src", "CardTranslator.Engine");
        var sources = Directory.GetFiles(engine, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Order(StringComparer.Ordinal)
            .Reverse()
            .ToList();
        Assert.Contains(sources, f => f.EndsWith("TranslationEngine.PatternTable.cs", StringComparison.Ordinal));

        string work = Directory.CreateTempSubdirectory("engine-reversed-").FullName;
        try
        {
            var project = new XElement("Project", new XAttribute("Sdk", "Microsoft.NET.Sdk"),
                new XElement("Import", new XAttribute("Project", Path.Combine(repository, "Directory.Build.props"))),
                new XElement("PropertyGroup",
                    new XElement("AssemblyName", "CardTranslator.Engine"),
                    new XElement("RootNamespace", "CardTranslator.Engine"),
                    new XElement("EnableDefaultItems", "false"),
                    new XElement("AllowUnsafeBlocks", "true")),
                new XElement("ItemGroup",
                    sources.Select(f => new XElement("Compile", new XAttribute("Include", f))),
                    new XElement("EmbeddedResource",
                        new XAttribute("Include", Path.Combine(engine, "dictionary", "data", "*.tsv")),
                        new XAttribute("LogicalName", "%(Filename)%(Extension)"))));
            string projectFile = Path.Combine(work, "Reversed.csproj");
            project.Save(projectFile);
            string output = Path.Combine(work, "out");
            Build(projectFile, output);

            var context = new AssemblyLoadContext("reversed engine", isCollectible: true);
            try
            {
                var reversed = context.LoadFromAssemblyPath(Path.Combine(output, "CardTranslator.Engine.dll"));
                var translate = reversed.GetType("CardTranslator.Engine.TranslationEngine")!
                    .GetMethod("TranslateSingleCard", [typeof(string), typeof(bool)])!;
                var cards = TestFixtureTexts.All().Where(t => t.Length < 2000).Take(400).ToList();
                foreach (var card in cards)
                {
                    string expected = TranslationEngine.TranslateSingleCard(card, false);
                    string actual;
                    try
                    {
                        actual = (string)translate.Invoke(null, [card, false])!;
                    }
                    catch (TargetInvocationException e)
                    {
                        actual = e.InnerException?.ToString() ?? e.ToString();
                    }
                    Assert.True(expected == actual, $"{card}\n  real build: {expected}\n  reversed:   {actual}");
                }
            }
            finally
            {
                context.Unload();
            }
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    private static void Build(string projectFile, string output)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // No build servers: they would outlive the test and hold its output pipes open.
        foreach (var arg in new[] { "build", projectFile, "-c", "Release", "-o", output, "-nologo", "--disable-build-servers", "-p:UseSharedCompilation=false" })
            start.ArgumentList.Add(arg);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["DOTNET_NOLOGO"] = "1";
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"the reversed build failed:\n{stdout}\n{stderr.Result}");
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CardTranslator.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the tests run outside the repository");
    }
}
