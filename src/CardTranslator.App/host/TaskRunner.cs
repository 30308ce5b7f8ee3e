using System.Collections;

namespace CardTranslator.App.Host;

/// <summary>
/// Runs the resumable tasks of one screen on the main thread. A task is an iterator: each step runs
/// up to its next yield, which says when to resume (null: next frame; <see cref="WaitForSecondsRealtime"/>).
/// A task's first step runs at once when it is started.
/// </summary>
public sealed class TaskRunner(IClock clock)
{
    private readonly List<TaskHandle> tasks = [];
    private long frame;
    private bool running;

    public TaskHandle Start(IEnumerator steps)
    {
        var handle = new TaskHandle(steps);
        tasks.Add(handle);
        Step(handle);
        return handle;
    }

    public int Count => tasks.Count(t => t.IsRunning);

    /// <summary>When the next task is due: at once for a task that waits for the next frame; null with none.</summary>
    public double? NextDue
    {
        get
        {
            double? due = null;
            foreach (var t in tasks)
            {
                if (!t.IsRunning) continue;
                double at = t.WaitsForFrame ? double.NegativeInfinity : t.ResumeAt;
                if (due is null || at < due) due = at;
            }
            return due;
        }
    }

    /// <summary>Resumes every task that is due; called once per frame, after the frame hooks.</summary>
    public void RunFrame()
    {
        double now = clock.RealtimeSeconds;
        // A task that yielded null during this pass resumes in the next one; tasks started
        // during this pass have already run their first step.
        running = true;
        foreach (var handle in tasks.ToArray())
        {
            if (!handle.IsRunning) continue;
            if (handle.WaitsForFrame) { if (handle.YieldedInFrame < frame) Step(handle); continue; }
            if (now >= handle.ResumeAt) Step(handle);
        }
        running = false;
        tasks.RemoveAll(t => !t.IsRunning);
        frame++;
    }

    public void StopAll()
    {
        foreach (var t in tasks) t.IsRunning = false;
        tasks.Clear();
    }

    private void Step(TaskHandle handle)
    {
        if (!handle.IsRunning) return;
        bool more;
        try
        {
            more = handle.Steps.MoveNext();
        }
        catch (Exception e)
        {
            // A failing task ends; the screen and its other tasks keep running.
            Console.Error.WriteLine($"A screen task ended with an error: {e.Message}");
            more = false;
        }
        if (!more) { handle.IsRunning = false; return; }
        switch (handle.Steps.Current)
        {
            case WaitForSecondsRealtime wait:
                handle.WaitsForFrame = false;
                handle.ResumeAt = clock.RealtimeSeconds + wait.Seconds;
                break;
            default:
                handle.WaitsForFrame = true;
                // Yielded between two passes (from a button or a frame hook): the next pass resumes it.
                handle.YieldedInFrame = running ? frame : frame - 1;
                break;
        }
    }
}
