namespace PassBreaker.Engine;

/// <summary>A call waiting to run; cancel it to skip it.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(Action action, SceneScript? owner, double dueAt, long madeInFrame)
    {
        Action = action;
        Owner = owner;
        DueAt = dueAt;
        MadeInFrame = madeInFrame;
    }

    internal Action Action { get; }

    public SceneScript? Owner { get; }

    public double DueAt { get; }

    internal long MadeInFrame { get; }

    public bool IsCancelled { get; private set; }

    public bool HasRun { get; internal set; }

    public bool IsPending => !IsCancelled && !HasRun;

    public void Cancel() => IsCancelled = true;
}

/// <summary>
/// Runs parameterless actions once after a number of seconds of game time, on the main thread.
/// A call tied to an owner is skipped when the owner is gone by then.
/// </summary>
public sealed class DelayedCalls
{
    private const double TimeEpsilon = 1e-9;
    private readonly World world;
    private readonly List<DelayedCall> queue = new();

    internal DelayedCalls(World world) => this.world = world;

    public int Count => queue.Count;

    public DelayedCall After(double seconds, Action action, SceneScript? owner = null)
    {
        var call = new DelayedCall(action, owner, world.Time.GameTime + Math.Max(0, seconds), world.Time.FrameCount);
        queue.Add(call);
        return call;
    }

    /// <summary>Cancels every pending call of this owner.</summary>
    public void CancelAll(SceneScript owner)
    {
        foreach (var c in queue)
        {
            if (c.Owner == owner)
            {
                c.Cancel();
            }
        }
    }

    internal void RunDue()
    {
        var now = world.Time.GameTime;
        var n = queue.Count;
        for (var i = 0; i < n; i++)
        {
            var c = queue[i];
            if (!c.IsPending || now + TimeEpsilon < c.DueAt)
            {
                continue;
            }

            c.HasRun = true;
            if (c.Owner != null && !c.Owner.IsAlive)
            {
                continue;
            }

            try
            {
                c.Action();
            }
            catch (Exception e)
            {
                world.ReportException(e, "delayed call of " + (c.Owner?.ToString() ?? "the game"));
            }
        }

        queue.RemoveAll(static c => !c.IsPending);
    }
}
