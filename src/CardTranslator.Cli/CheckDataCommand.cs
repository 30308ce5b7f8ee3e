/*
 * Builds a command whose action does the checking only when the parsed command line is invoked.
 * The action validates the folder, gets the complete fault list from DictionaryCheck, then prints
 * the faults and a summary through the captured console. Its return value tells three outcomes
 * apart: 0 for no faults, 1 for faults found, 2 for a folder that cannot be used.
 */
using System.CommandLine;
using System.Diagnostics;
using CardTranslator.Engine;

namespace CardTranslator.Cli;

/// <summary>
/// <c>cardtr check-data [DIR]</c>: every check of the dictionary's data files, on the data built
/// into the engine or on a folder of files being edited; one <c>file:line: message</c> per fault.
/// </summary>
internal static class CheckDataCommand
{
    public static Command Create(CliConsole console)
    {
        var folder = new Argument<DirectoryInfo?>("DIR")
        {
            Description = "A folder holding the dictionary's data files (the *.tsv of dictionary/data); the data built into cardtr when omitted.",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var command = new Command("check-data",
            "Check the dictionary's data files: their format, every expression, group references, "
            + "where the own entries run, the unit nouns, repeated keys and renderings that disagree. "
            + "Prints file:line: message for each fault; the exit status is 1 when there is one.")
        {
            folder,
        };
        command.SetAction(result =>
        {
            var dir = result.GetValue(folder);
            // A null folder means the argument was omitted, which selects the built-in data
            // further down.
            if (dir is not null && !dir.Exists)
            {
                // DirectoryInfo.Exists is false for a path that names a file too, so File.Exists
                // picks the message.
                console.Error.WriteLine(File.Exists(dir.FullName)
                    ? $"cardtr: {dir}: is a file; name the folder that holds the data files"
                    : $"cardtr: {dir}: no such folder");
                return 2;
            }
            var clock = Stopwatch.StartNew();
            IReadOnlyList<DataFault> faults;
            try
            {
                faults = dir is null ? DictionaryCheck.Embedded() : DictionaryCheck.Folder(dir.FullName);
            }
            catch (UnauthorizedAccessException e)
            {
                console.Error.WriteLine($"cardtr: {dir}: {e.Message}");
                return 2;
            }
            string Where(DataFault f) => dir is null ? f.ToString() : Path.Join(dir.ToString(), f.File) + $":{f.Line}: {f.Message}";
            foreach (var fault in faults) console.Out.WriteLine(Where(fault));
            string source = dir is null ? "the built-in dictionary data" : dir.ToString();
            // The time is read after the loop, so it includes printing the faults.
            string summary = faults.Count == 0
                ? $"{source}: no faults ({clock.ElapsedMilliseconds} ms)"
                : $"{source}: {faults.Count} fault{(faults.Count == 1 ? "" : "s")} ({clock.ElapsedMilliseconds} ms)";
            (faults.Count == 0 ? console.Out : console.Error).WriteLine(summary);
            console.Out.Flush();
            return faults.Count == 0 ? 0 : 1;
        });
        return command;
    }
}
