using CardTranslator.App.Camera;
using CardTranslator.App.Platform;
using CardTranslator.App.Settings;
using CardTranslator.App.Translation;

namespace CardTranslator.App.Host;

/// <summary>The machine-facing services shared by every screen.</summary>
public sealed class AppServices
{
    public required IClipboard Clipboard { get; init; }
    public required IBrowser Browser { get; init; }
    public required IDisplay Display { get; init; }
    public required ICameraDevices Cameras { get; init; }
    public required TranslationGate Translator { get; init; }
    public required AppSettings Settings { get; init; }

    /// <summary>Short messages over the screen ("コピーしました", "クリップボードが空です").</summary>
    public required INotice Notice { get; init; }

    /// <summary>What the user was working on, kept across screens and restarts.</summary>
    public required ISession Session { get; init; }
}
