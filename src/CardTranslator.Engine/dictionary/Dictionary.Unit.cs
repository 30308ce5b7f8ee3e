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

        private static readonly PatternForm number_before = new("([^\\/\\+\\-]\\b[xｘ\\d]+) *((以上|以下|)(の|を|)) *(", ")");
        private static readonly PatternForm number_at_start = new("^([xｘ\\d]+) *((以上|以下|)(の|を|)) *(", ")");
        internal static readonly PatternForm number_after = new("(", ") *([^{]?) *([xｘ\\d]+) *([^ A-Za-z\\d人倍枚体つ点/\\({])");

        public Unit(string source, string dest)
        {
            pattern1 = new Pattern(number_before, source, ignoreCase: true);
            pattern2 = new Pattern(number_at_start, source, ignoreCase: true);
            pattern3 = new Pattern(number_after, source, ignoreCase: true);
            dest1 = new ReplacementTemplate("$1" + dest + "$2の$5");
            dest2 = new ReplacementTemplate("$1$2$3" + dest + "$4");
        }

        /// <summary>A unit whose counter is decoded from its data file's field when a pass first uses it.</summary>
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
