namespace CardTranslator.Engine;

internal static partial class Dictionary
{
    /// <summary>A Japanese noun and the counter that a number before or after it takes.</summary>
    public sealed class Unit
    {
        /// <summary>Number (with the one character before it), optional 以上/以下 and particle, noun.</summary>
        public readonly Pattern pattern1;
        /// <summary>As <see cref="pattern1"/>, at the start of the text.</summary>
        public readonly Pattern pattern2;
        /// <summary>Noun followed by a number.</summary>
        public readonly Pattern pattern3;
        public readonly ReplacementTemplate dest1;
        public readonly ReplacementTemplate dest2;

        private static readonly PatternForm number_before = new("([^\\/\\+\\-]\\b[xｘ\\d]+) *((以上|以下|)(の|を|)) *(", ")", NumberBefore);
        private static readonly PatternForm number_at_start = new("^([xｘ\\d]+) *((以上|以下|)(の|を|)) *(", ")", (text, _, _) => IsNumber(text[0]));
        internal static readonly PatternForm number_after = new("(", ") *([^{]?) *([xｘ\\d]+) *([^ A-Za-z\\d人倍枚体つ点/\\({])", NumberAfter);

        // A character of [xｘ\d] where case is ignored, in a folded text.
        private static bool IsNumber(char c) => c is 'x' or 'ｘ' || char.IsDigit(c);

        // Before the noun: spaces, the particle, 以上 or 以下, spaces, each only if there, and a number.
        private static bool NumberBefore(ReadOnlySpan<char> text, int start, int end)
        {
            int at = start;
            while (at > 0 && text[at - 1] == ' ') at--;
            if (at > 0 && text[at - 1] is 'の' or 'を') at--;
            if (at > 1 && text[at - 2] == '以' && text[at - 1] is '上' or '下') at -= 2;
            while (at > 0 && text[at - 1] == ' ') at--;
            return at > 0 && IsNumber(text[at - 1]);
        }

        // After the noun: spaces, perhaps one character other than "{" and more spaces, and a number.
        private static bool NumberAfter(ReadOnlySpan<char> text, int start, int end)
        {
            int at = end;
            while (at < text.Length && text[at] == ' ') at++;
            if (at < text.Length && IsNumber(text[at])) return true;
            if (at >= text.Length || text[at] == '{') return false;
            at++;
            while (at < text.Length && text[at] == ' ') at++;
            return at < text.Length && IsNumber(text[at]);
        }

        public Unit(string source, string dest) : this(source, FieldText.Of(dest)) { }

        /// <summary>A unit whose counter is read from its data file's field when a pass first uses it.</summary>
        internal Unit(string source, FieldText dest)
        {
            pattern1 = new Pattern(number_before, source, ignoreCase: true);
            pattern2 = new Pattern(number_at_start, source, ignoreCase: true);
            pattern3 = new Pattern(number_after, source, ignoreCase: true);
            dest1 = new ReplacementTemplate(dest, "$1", "$2の$5");
            dest2 = new ReplacementTemplate(dest, "$1$2$3", "$4");
        }
    }
}
