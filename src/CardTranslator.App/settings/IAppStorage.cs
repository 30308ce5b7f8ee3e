namespace CardTranslator.App.Settings;

/// <summary>The app's private writable folder and its packaged read-only assets.</summary>
public interface IAppStorage
{
    /// <summary>The app's own writable data folder (created on first use).</summary>
    string PrivateFolder { get; }

    /// <summary>The folder of the packaged read-only assets.</summary>
    string AssetsFolder { get; }
}
