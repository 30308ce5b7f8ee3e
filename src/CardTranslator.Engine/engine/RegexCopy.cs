using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace CardTranslator.Engine;

/// <summary>
/// An expression that runs exactly as another one does (the same parsed program, options and
/// groups, shared, not parsed again) but with its own cached runner. A <see cref="Regex"/> keeps
/// one runner and swaps it in and out on every call: threads that use one expression at once
/// each build a runner of their own that is then thrown away, and all of them write to the
/// object every call, so that its memory moves from core to core. A translation context runs
/// copies of its own instead (<see cref="TranslationContext.Own"/>).
/// </summary>
internal sealed class RegexCopy : Regex
{
    public RegexCopy(Regex shared)
    {
        pattern = PatternOf(shared);
        roptions = shared.Options;
        factory = FactoryOf(shared);
        caps = CapsOf(shared);
        capnames = CapNamesOf(shared);
        capslist = CapsListOf(shared);
        capsize = CapSizeOf(shared);
        internalMatchTimeout = shared.MatchTimeout;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "pattern")]
    private static extern ref string? PatternOf(Regex regex);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "factory")]
    private static extern ref RegexRunnerFactory? FactoryOf(Regex regex);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "caps")]
    private static extern ref System.Collections.Hashtable? CapsOf(Regex regex);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "capnames")]
    private static extern ref System.Collections.Hashtable? CapNamesOf(Regex regex);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "capslist")]
    private static extern ref string[]? CapsListOf(Regex regex);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "capsize")]
    private static extern ref int CapSizeOf(Regex regex);
}
