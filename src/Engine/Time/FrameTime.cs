namespace PassBreaker.Engine;

/// <summary>The engine's clocks, advanced once at the start of every frame by the host.</summary>
public sealed class FrameTime
{
    /// <summary>Scaled duration of the last frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since start; routines and delayed calls run on it.</summary>
    public double GameTime { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double RealTimeSinceStartup { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(double realSeconds)
    {
        FrameCount++;
        UnscaledDeltaTime = (float)realSeconds;
        DeltaTime = (float)(realSeconds * TimeScale);
        GameTime += realSeconds * TimeScale;
        UnscaledTime += realSeconds;
        RealTimeSinceStartup += realSeconds;
    }
}
