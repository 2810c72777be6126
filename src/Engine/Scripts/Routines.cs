namespace PassBreaker.Engine;

internal enum WaitKind
{
    NextFrame,
    Seconds,
    Until,
    Routine,
    EndOfFrame,
    Pending,
}

/// <summary>Something that finishes later (a web request, a background load).</summary>
public interface IPending
{
    bool IsDone { get; }
}

/// <summary>What a routine waits for before it resumes.</summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly double Duration;
    internal readonly Func<bool>? Condition;
    internal readonly Routine? Other;
    internal readonly IPending? Pending;

    private Wait(WaitKind kind, double duration = 0, Func<bool>? condition = null, Routine? other = null, IPending? pending = null)
    {
        Kind = kind;
        Duration = duration;
        Condition = condition;
        Other = other;
        Pending = pending;
    }

    /// <summary>Resume in the routine step of the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume in the first frame whose game time is at least this many seconds later.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.Seconds, duration: seconds);

    /// <summary>Test the condition once per frame, from the next frame on; resume when it holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    /// <summary>Resume in the first routine step after the other routine has ended.</summary>
    public static Wait For(Routine other) => new(WaitKind.Routine, other: other);

    /// <summary>Resume after this frame's drawing (where screenshots are taken).</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);

    /// <summary>Resume in the first routine step after the pending work is done.</summary>
    public static Wait Done(IPending pending) => new(WaitKind.Pending, pending: pending);
}

/// <summary>A routine: an iterator of waits owned by a script.</summary>
public sealed class Routine
{
    private IEnumerator<Wait>? body;
    private bool stepping;
    internal Wait current;
    internal long waitFrame;
    internal double resumeAt;

    internal Routine(SceneScript? owner, IEnumerator<Wait>? body, string name)
    {
        Owner = owner;
        this.body = body;
        Name = name;
    }

    public SceneScript? Owner { get; }

    public string Name { get; }

    public bool IsRunning => body != null;

    public bool IsFinished => body == null;

    public void Stop()
    {
        var b = body;
        body = null;
        // disposing an iterator from inside its own MoveNext would run its finally mid-step;
        // Step disposes it once the step returns
        if (!stepping)
        {
            b?.Dispose();
        }
    }

    /// <summary>Runs the body up to its next wait; false when it has ended.</summary>
    internal bool Step(World world)
    {
        if (body == null)
        {
            return false;
        }

        var b = body;
        bool more;
        stepping = true;
        try
        {
            more = b.MoveNext();
        }
        catch (Exception e)
        {
            stepping = false;
            world.ReportException(e, "routine " + Name + " of " + Owner);
            Stop();
            return false;
        }

        stepping = false;
        if (body == null)
        {
            // stopped from inside its own step (it switched its object off)
            b.Dispose();
            return false;
        }

        if (!more)
        {
            Stop();
            return false;
        }

        current = b.Current;
        waitFrame = world.Time.FrameCount;
        if (current.Kind == WaitKind.Seconds)
        {
            resumeAt = world.Time.GameTime + current.Duration;
        }

        return true;
    }
}

/// <summary>Runs routines: each resumes in the routine step of the frame its wait is over.</summary>
public sealed class RoutineRunner
{
    private const double TimeEpsilon = 1e-9;
    private readonly World world;
    private readonly List<Routine> running = new();
    private readonly List<Routine> endOfFrame = new();

    internal RoutineRunner(World world) => this.world = world;

    public int Count => running.Count;

    public Routine Start(SceneScript owner, IEnumerator<Wait> body, string? name = null)
    {
        name ??= body.GetType().Name;
        if (!owner.IsAlive || !owner.Object.ActiveInHierarchy)
        {
            world.Log.Warning("Routine '" + name + "' couldn't be started because the object '" + owner.Object.Name + "' is inactive");
            body.Dispose();
            return new Routine(owner, null, name);
        }

        var r = new Routine(owner, body, name);
        if (r.Step(world))
        {
            // its first step may have switched its own object off before it was tracked
            if (!owner.IsAlive || !owner.Object.ActiveInHierarchy)
            {
                r.Stop();
            }
            else
            {
                Track(r);
            }
        }

        return r;
    }

    private void Track(Routine r)
    {
        if (r.current.Kind == WaitKind.EndOfFrame)
        {
            endOfFrame.Add(r);
        }
        else
        {
            running.Add(r);
        }
    }

    internal void StopAll(SceneScript owner)
    {
        foreach (var r in running)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }

        foreach (var r in endOfFrame)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var r in running)
        {
            if (r.Owner?.Object == obj)
            {
                r.Stop();
            }
        }

        foreach (var r in endOfFrame)
        {
            if (r.Owner?.Object == obj)
            {
                r.Stop();
            }
        }
    }

    /// <summary>The routine step of the frame.</summary>
    internal void Resume()
    {
        var frame = world.Time.FrameCount;
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var r = running[i];
            if (!r.IsRunning || r.waitFrame >= frame)
            {
                continue;
            }

            if (r.Owner != null && (!r.Owner.IsAlive || !r.Owner.Object.ActiveInHierarchy))
            {
                r.Stop();
                continue;
            }

            if (!IsOver(r))
            {
                continue;
            }

            if (r.Step(world) && r.current.Kind == WaitKind.EndOfFrame)
            {
                endOfFrame.Add(r);
                running[i] = Finished;
            }
        }

        running.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>After drawing: routines waiting for the end of the frame resume.</summary>
    internal void ResumeEndOfFrame()
    {
        var frame = world.Time.FrameCount;
        var n = endOfFrame.Count;
        for (var i = 0; i < n; i++)
        {
            var r = endOfFrame[i];
            if (!r.IsRunning || (r.waitFrame > frame))
            {
                continue;
            }

            if (r.Step(world))
            {
                if (r.current.Kind != WaitKind.EndOfFrame)
                {
                    running.Add(r);
                    endOfFrame[i] = Finished;
                }
                else
                {
                    // asked again for the end of a frame: that is the next one
                    r.waitFrame = frame + 1;
                }
            }
        }

        endOfFrame.RemoveAll(static r => !r.IsRunning);
    }

    private static readonly Routine Finished = new(null, null, "finished");

    private bool IsOver(Routine r)
    {
        var w = r.current;
        switch (w.Kind)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.Seconds:
                return world.Time.GameTime + TimeEpsilon >= r.resumeAt;
            case WaitKind.Until:
                try
                {
                    return w.Condition!();
                }
                catch (Exception e)
                {
                    world.ReportException(e, "wait condition of routine " + r.Name);
                    r.Stop();
                    return false;
                }

            case WaitKind.Routine:
                return w.Other == null || w.Other.IsFinished;
            case WaitKind.Pending:
                return w.Pending == null || w.Pending.IsDone;
            default:
                return false;
        }
    }
}
