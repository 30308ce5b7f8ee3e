namespace CardTranslator.App;

/// <summary>
/// Decides, frame by frame, whether the window is drawn and how long the app may wait before the
/// next frame. Something that changes the picture (input, a new screen, a screen at work, a layout
/// to redo, a notice coming or going) has the window drawn at up to <see cref="FramesPerSecond"/>
/// for <see cref="LingerSeconds"/> after it, long enough for hover colours and tooltips to follow
/// the pointer; a new camera image is drawn once. Otherwise the app draws nothing and waits for the next
/// event, or for the next thing it has scheduled (a screen's task, a notice's end), at most
/// <see cref="MaxIdleWaitSeconds"/>.
/// </summary>
internal sealed class FramePacing
{
    public const double FramesPerSecond = 60;
    public const double LingerSeconds = 0.6;
    public const double MaxIdleWaitSeconds = 0.25;

    private double drawUntil = double.NegativeInfinity;
    private double lastFrameStart = double.NegativeInfinity;

    /// <summary>True when the last frame drew nothing and nothing was due: the app waits for an event.</summary>
    public bool Idle { get; private set; }

    /// <summary>When something scheduled falls due while idle (real-time seconds); null for nothing.</summary>
    public double? NextDue { get; private set; }

    /// <summary>Seconds to wait before the next frame starts, and whether the wait may end early at an event.</summary>
    public (double seconds, bool untilEvent) WaitBefore(double now)
    {
        if (!Idle) return (Math.Max(0, lastFrameStart + 1 / FramesPerSecond - now), false);
        double until = Math.Min(NextDue ?? double.PositiveInfinity, now + MaxIdleWaitSeconds);
        return (Math.Max(0, until - now), true);
    }

    public void FrameStarts(double now) => lastFrameStart = now;

    /// <summary>
    /// After the frame's updates: whether to draw it. <paramref name="changed"/> says something
    /// changed in this frame that may go on changing the picture (input, a screen at work);
    /// <paramref name="newPicture"/> that only this frame's picture is new (a camera image);
    /// <paramref name="hidden"/> that the window cannot be seen.
    /// </summary>
    public bool ShouldDraw(double now, bool changed, bool newPicture, bool hidden, double? nextDue)
    {
        if (changed) drawUntil = now + LingerSeconds;
        bool draw = !hidden && (newPicture || now < drawUntil);
        Idle = !draw && (nextDue is null || nextDue > now);
        NextDue = nextDue;
        return draw;
    }
}
