using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using CardTranslator.Engine.Tests.Corpus;

// CardCorpus COUNT [SEED] [MAX-LINES]: COUNT distinct invented cards on standard output, one JSON
// line {"id", "text"} each.
if (args.Length is < 1 or > 3 || !int.TryParse(args[0], out int count) || count < 1
    || !TryArg(1, 1, out int seed) || !TryArg(2, 4, out int maxLines) || maxLines < 1)
{
    Console.Error.WriteLine("usage: CardCorpus COUNT [SEED] [MAX-LINES]");
    return 2;
}
var generator = new CardGenerator(seed);
var seen = new HashSet<string>(StringComparer.Ordinal);
// Written as cardtr writes its answers: characters as they are, only JSON's own escapes.
var json = new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
using var output = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false), 1 << 16);
// Give up when the generator keeps repeating itself rather than loop for ever.
for (int tries = 0; seen.Count < count && tries < 100 * count; tries++)
{
    string card = generator.Card(maxLines);
    if (!seen.Add(card)) continue;
    output.Write(JsonSerializer.Serialize(new Dictionary<string, string> { ["id"] = (seen.Count - 1).ToString(), ["text"] = card }, json));
    output.Write('\n');
}
if (seen.Count < count)
{
    Console.Error.WriteLine($"CardCorpus: only {seen.Count} distinct cards from seed {seed}");
    return 1;
}
return 0;

bool TryArg(int index, int fallback, out int value)
{
    value = fallback;
    return args.Length <= index || int.TryParse(args[index], out value);
}
