using CardTranslator.App.Camera;

namespace CardTranslator.TestSupport;

/// <summary>The cameras the test lists; opening one gives a <see cref="FakeFeed"/> of the set size, or fails as set.</summary>
public sealed class FakeCameras : ICameraDevices
{
    public readonly List<CameraDeviceInfo> List = [];
    public FakeFeed? Feed;
    public (int w, int h) Requested;
    public int FeedWidth = 1920, FeedHeight = 1080;
    public Exception? OpenFails;
    public IReadOnlyList<CameraDeviceInfo> Devices => List;
    public ICameraFeed Open(CameraDeviceInfo device, int requestedWidth, int requestedHeight)
    {
        Requested = (requestedWidth, requestedHeight);
        if (OpenFails is not null) throw OpenFails;
        return Feed = new FakeFeed(FeedWidth, FeedHeight);
    }
}
