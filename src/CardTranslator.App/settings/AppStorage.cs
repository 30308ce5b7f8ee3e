using CardTranslator.Ocr;

namespace CardTranslator.App.Settings;

/// <summary>
/// Private data in the user's data folder (the OCR library's choice, so both agree:
/// $CARDTRANSLATOR_DATA_DIR, else $XDG_DATA_HOME/CardTranslator or ~/.local/share/CardTranslator);
/// assets are the files packaged beside the program (layouts/, tessdata/).
/// </summary>
public sealed class AppStorage(string privateFolder, string assetsFolder) : IAppStorage
{
    public static AppStorage ForCurrentUser() => new(OcrFolders.PrivateDataPath, OcrFolders.AssetsPath);

    public string PrivateFolder
    {
        get
        {
            Directory.CreateDirectory(privateFolder);
            return privateFolder;
        }
    }

    public string AssetsFolder => assetsFolder;
}
