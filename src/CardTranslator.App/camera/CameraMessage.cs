namespace CardTranslator.App.Camera;

/// <summary>Messages about camera images, made safe to show: one line, no control characters (a NUL from a decoder included).</summary>
internal static class CameraMessage
{
    public static string OneLine(string text)
    {
        var chars = text.Select(c => char.IsControl(c) ? ' ' : c).ToArray();
        return string.Join(' ', new string(chars).Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }
}
