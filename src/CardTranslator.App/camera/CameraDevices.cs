/*
 * Lists the cameras once, at the first use of Devices or Open, and keeps that list for the
 * object's life, so a camera plugged in later does not appear. Open looks the chosen entry up in
 * the same list and wraps its source, image player or FlashCap device, in a CameraFeed that the
 * caller still has to start with Play.
 */
using FlashCap;

namespace CardTranslator.App.Camera;

/// <summary>
/// The app's cameras: the stand-in image player first when one is configured, then every
/// device FlashCap finds.
/// </summary>
public sealed class CameraDevices(string? standInPath) : ICameraDevices
{
    public const string StandInKind = "image";
    private IReadOnlyList<(CameraDeviceInfo info, CaptureDeviceDescriptor? descriptor)>? devices;

    public IReadOnlyList<CameraDeviceInfo> Devices => Enumerate().Select(d => d.info).ToList();

    public ICameraFeed Open(CameraDeviceInfo device, int requestedWidth, int requestedHeight)
    {
        // Records compare by value, so Name and Kind decide the match; a device not in the list
        // makes First throw.
        var entry = Enumerate().First(d => d.info == device);
        if (entry.descriptor is null) return new CameraFeed(new ImageFileSource(standInPath!, requestedWidth, requestedHeight));
        var characteristics = FlashCapSource.Choose(entry.descriptor, requestedWidth, requestedHeight)
            ?? throw new InvalidOperationException($"The camera \"{device.Name}\" offers no frame format the app can read.");
        return new CameraFeed(new FlashCapSource(entry.descriptor, characteristics));
    }

    private IReadOnlyList<(CameraDeviceInfo info, CaptureDeviceDescriptor? descriptor)> Enumerate()
    {
        if (devices is not null) return devices;
        var list = new List<(CameraDeviceInfo info, CaptureDeviceDescriptor? descriptor)>();
        if (standInPath is not null)
        {
            if (File.Exists(standInPath) || Directory.Exists(standInPath))
                list.Add((new CameraDeviceInfo($"Images: {standInPath}", StandInKind), null));
            else
                Console.Error.WriteLine($"The camera image \"{standInPath}\" does not exist; no stand-in camera is offered.");
        }
        try
        {
            foreach (var descriptor in new FlashCap.CaptureDevices().EnumerateDescriptors())
                if (descriptor.Characteristics.Any(c => c.PixelFormat != PixelFormats.Unknown))
                    list.Add((new CameraDeviceInfo(descriptor.Name, descriptor.DeviceType.ToString()), descriptor));
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Camera devices could not be listed: {e.Message}");
        }
        return devices = list;
    }
}
