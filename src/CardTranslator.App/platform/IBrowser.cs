namespace CardTranslator.App.Platform;

/// <summary>Opens a web address in the system's browser.</summary>
public interface IBrowser
{
    /// <summary>Asks the system to open the address; false when it is not a web address or nothing could be started.</summary>
    bool Open(string url);
}
