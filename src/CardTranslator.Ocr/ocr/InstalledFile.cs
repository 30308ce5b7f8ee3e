using System.Globalization;
using System.Security.Cryptography;

namespace CardTranslator.Ocr;

/// <summary>
/// One installed trained-data file as recorded at installation: its name, size and SHA-256
/// checksum. A copy that no longer matches (cut short, or with changed bytes) is not handed to the
/// engine, which crashes on some damaged files instead of reporting them.
/// </summary>
internal sealed record InstalledFile(string name, long size, string sha256)
{
    public static InstalledFile Of(string name, byte[] content) =>
        new(name, content.LongLength, Convert.ToHexStringLower(SHA256.HashData(content)));

    /// <summary>The record's line: checksum, size and name, separated by spaces.</summary>
    public string ToLine() => $"{sha256} {size.ToString(CultureInfo.InvariantCulture)} {name}\n";

    /// <summary>A record from its line; null when the line is not one.</summary>
    public static InstalledFile? Parse(string line)
    {
        string[] parts = line.TrimEnd('\r').Split(' ', 3);
        if (parts.Length != 3 || parts[0].Length != 64 || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long size))
            return null;
        return new InstalledFile(parts[2], size, parts[0]);
    }

    /// <summary>True when the regular file at <paramref name="path"/> has this size and checksum.</summary>
    public bool Matches(string path)
    {
        try
        {
            if (UnixFile.OwnKind(path) is { } kind && kind != UnixFile.FileKind.Regular) return false;
            var info = new FileInfo(path);
            if (!info.Exists || info.LinkTarget is not null || info.Length != size) return false;
            using FileStream stream = File.OpenRead(path);
            return Convert.ToHexStringLower(SHA256.HashData(stream)) == sha256;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
