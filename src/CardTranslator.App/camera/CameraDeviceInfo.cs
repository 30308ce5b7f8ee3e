namespace CardTranslator.App.Camera;

/// <summary>A camera the app can open.</summary>
public sealed record CameraDeviceInfo(string Name, string Kind);
