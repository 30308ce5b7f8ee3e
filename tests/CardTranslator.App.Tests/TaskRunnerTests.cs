/*
 * Checks how TaskRunner steps enumerator tasks, using a FakeClock so that no test really waits.
 * Start runs a task up to its first yield, and each RunFrame call then resumes the tasks whose
 * wait is over. The log lists record how far each task got.
 */
using System.Collections;
using CardTranslator.App.Host;

namespace CardTranslator.App.Tests;

public class TaskRunnerTests
{
    private static IEnumerator Log(List<string> log)
    {
        log.Add("start");
        yield return null;
        log.Add("next frame");
        yield return new WaitForSecondsRealtime(0.5);
        log.Add("after half a second");
    }

    [Fact]
    public void Tasks_wait_one_frame_for_null_and_real_time_for_a_timed_wait()
    {
        var clock = new FakeClock();
        var runner = new TaskRunner(clock);
        var log = new List<string>();
        var handle = runner.Start(Log(log));
        Assert.Equal(["start"], log);
        runner.RunFrame();
        Assert.Equal(["start", "next frame"], log);
        // The clock stands still here, so a hundred frames must not count as time passing.
        for (int i = 0; i < 100; i++) runner.RunFrame(); // frames alone do not end a timed wait
        Assert.Equal(2, log.Count);
        clock.RealtimeSeconds = 0.49;
        runner.RunFrame();
        Assert.Equal(2, log.Count);
        // The wait ends at exactly 0.5, not only after it; 0.49 above was still too early.
        clock.RealtimeSeconds = 0.5;
        runner.RunFrame();
        Assert.Equal("after half a second", log[^1]);
        Assert.False(handle.IsRunning);
    }

    private static IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("broken");
    }

    [Fact]
    public void A_stopped_or_failing_task_ends_without_touching_the_others()
    {
        var runner = new TaskRunner(new FakeClock());
        var log = new List<string>();
        var stopped = runner.Start(Log(log));
        stopped.Stop();
        runner.Start(Failing());
        var other = new List<string>();
        runner.Start(Log(other));
        // The first frame makes Failing throw and moves the other task into its timed wait. The
        // second shows that the runner still works after the exception. The clock never advances,
        // so that one waiting task is the count of 1.
        runner.RunFrame();
        runner.RunFrame();
        Assert.Equal(["start"], log);
        Assert.Equal(["start", "next frame"], other);
        Assert.Equal(1, runner.Count);
    }
}
