namespace CardTranslator.App.Screens;

/// <summary>The short messages the screens show over themselves for a moment.</summary>
public static class Notices
{
    /// <summary>The clipboard holds no text (it is empty, or holds a picture); nothing is changed.</summary>
    public const string EmptyClipboard = "クリップボードに文字がありません。カードの英文をコピーしてから押してください";

    public const string NothingToCopy = "コピーする翻訳がまだありません";
}
