namespace CardTranslator.App.Platform;

/// <summary>A camera the app can open.</summary>
public sealed record CameraDeviceInfo(string Name, string Kind);
