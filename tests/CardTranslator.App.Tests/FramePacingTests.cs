namespace CardTranslator.App.Tests;

public class FramePacingTests
{
    private const double Frame = 1 / FramePacing.FramesPerSecond;

    // Runs frames from time 0 at the pace the policy asks for; returns the times of drawn frames.
    private static List<double> Drawn(FramePacing pacing, double seconds, Func<double, (bool changed, bool picture, bool hidden, double? due)> at)
    {
        var drawn = new List<double>();
        for (double now = 0; now < seconds;)
        {
            pacing.FrameStarts(now);
            var (changed, picture, hidden, due) = at(now);
            if (pacing.ShouldDraw(now, changed, picture, hidden, due)) drawn.Add(now);
            var (wait, _) = pacing.WaitBefore(now);
            now += Math.Max(wait, Frame / 4);
        }
        return drawn;
    }

    [Fact]
    public void A_change_is_drawn_for_a_moment_at_the_frame_rate_and_then_nothing_is()
    {
        var pacing = new FramePacing();
        var drawn = Drawn(pacing, 5, now => (now < 0.01, false, false, null));
        Assert.InRange(drawn.Count, (int)(FramePacing.LingerSeconds * FramePacing.FramesPerSecond) - 2, (int)(FramePacing.LingerSeconds * FramePacing.FramesPerSecond) + 2);
        Assert.All(drawn, t => Assert.True(t < FramePacing.LingerSeconds + Frame));
        Assert.True(pacing.Idle);
        // Idle, the app waits for an event at most a quarter of a second, or until something falls due.
        Assert.Equal((FramePacing.MaxIdleWaitSeconds, true), pacing.WaitBefore(10));
        pacing.ShouldDraw(10, false, false, false, 10.1);
        var (wait, untilEvent) = pacing.WaitBefore(10);
        Assert.True(untilEvent);
        Assert.Equal(0.1, wait, 6);
    }

    [Fact]
    public void A_new_camera_picture_is_drawn_once_and_a_hidden_window_never()
    {
        var pacing = new FramePacing();
        // A new picture every tenth of a second, nothing else: ten drawn frames a second.
        int tick = -1;
        var drawn = Drawn(pacing, 2, now =>
        {
            int t = (int)(now * 10);
            bool picture = t != tick;
            tick = t;
            return (false, picture, false, (t + 1) / 10.0);
        });
        Assert.InRange(drawn.Count, 19, 21);
        var hidden = Drawn(new FramePacing(), 2, now => (true, true, true, null));
        Assert.Empty(hidden);
    }

    [Fact]
    public void While_something_keeps_changing_the_frames_keep_to_the_frame_rate()
    {
        var pacing = new FramePacing();
        var drawn = Drawn(pacing, 1, _ => (true, false, false, double.NegativeInfinity));
        Assert.InRange(drawn.Count, (int)FramePacing.FramesPerSecond - 2, (int)FramePacing.FramesPerSecond + 2);
    }
}
