namespace CardTranslator.App.Camera;

/// <summary>The camera devices of the machine, the default one first.</summary>
public interface ICameraDevices
{
    IReadOnlyList<CameraDeviceInfo> Devices { get; }

    /// <summary>A feed from the device that asks it for the given frame size (the nearest it offers).</summary>
    ICameraFeed Open(CameraDeviceInfo device, int requestedWidth, int requestedHeight);
}
