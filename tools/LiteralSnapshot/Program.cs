// Usage: LiteralSnapshot OUTPUT-FILE. Writes the literals of every pattern of the dictionary and
// the engine for the engine to embed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: LiteralSnapshot OUTPUT-FILE");
    return 2;
}
CardTranslator.Engine.LiteralSnapshot.Write(args[0]);
return 0;
