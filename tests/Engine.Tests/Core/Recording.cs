using System.Globalization;
using System.Numerics;

namespace PassBreaker.Engine.Tests;

/// <summary>Lines of "frame event", in the order they happened.</summary>
public sealed class Journal(World world)
{
    public List<string> Lines { get; } = new();

    public void Add(string what) => Lines.Add(world.Time.FrameCount.ToString(CultureInfo.InvariantCulture) + " " + what);

    /// <summary>The lines so far, and a fresh start.</summary>
    public string[] Take()
    {
        var lines = Lines.ToArray();
        Lines.Clear();
        return lines;
    }
}

/// <summary>Writes every lifecycle call to a journal as "label.call".</summary>
public class Rec : SceneScript
{
    public Journal? Journal;
    public string Label = "";
    public bool LogFrames = true;
    public Action<Rec>? EachFrame;
    public Action<Rec>? EachGui;

    public void Note(string what) => Journal?.Add(Label + "." + what);

    protected internal override void OnCreated() => Note("created");

    protected internal override void OnEnabled() => Note("enabled");

    protected internal override void OnStart() => Note("first");

    protected internal override void OnFrame()
    {
        if (LogFrames)
        {
            Note("frame");
        }

        EachFrame?.Invoke(this);
    }

    protected internal override void OnOverlay()
    {
        if (LogFrames)
        {
            Note("gui");
        }

        EachGui?.Invoke(this);
    }

    protected internal override void OnDisabled() => Note("disabled");

    protected internal override void OnDestroyed() => Note("destroyed");

    protected internal override void OnQuit() => Note("quit");
}

/// <summary>A script with no calls of its own, to own routines and delayed calls.</summary>
public sealed class Owner : SceneScript;

/// <summary>Writes the press calls it receives to a journal.</summary>
public sealed class PressLog : SceneScript, IPressable
{
    public Journal? Journal;
    public string Label = "";

    public void OnPress(PointerEvent e) => Journal?.Add(Label + ".press");
}

public sealed class DownLog : SceneScript, IPointerDownReceiver
{
    public Journal? Journal;
    public string Label = "";

    public void OnPointerDown(PointerEvent e) => Journal?.Add(Label + ".down");
}

public sealed class UpLog : SceneScript, IPointerUpReceiver
{
    public Journal? Journal;
    public string Label = "";

    public void OnPointerUp(PointerEvent e) => Journal?.Add(Label + ".up");
}

/// <summary>Work that finishes when the test says so.</summary>
public sealed class FakePending : IPending
{
    public bool IsDone { get; set; }
}

/// <summary>One unit of width per character, one unit per line: layouts are easy to count.</summary>
public sealed class CharMeasure : ITextMeasure
{
    public float Width(ReadOnlySpan<char> text, float fontSize) => text.Length;

    public float LineHeight(float fontSize) => 1;
}

public static class Fixture
{
    /// <summary>A headless host with 0.1 s frames, so game times are easy to read.</summary>
    public static HeadlessHost Host(bool failOnException = true) =>
        new(new HeadlessOptions { FrameSeconds = 0.1, FailOnException = failOnException });

    public static Rec Rec(this World world, Journal journal, string label, SceneObject? parent = null, bool logFrames = true) =>
        world.CreateObject(label, parent).Add<Rec>(r =>
        {
            r.Journal = journal;
            r.Label = label;
            r.LogFrames = logFrames;
        });

    /// <summary>An image of the given rectangle (lower-left corner and size, canvas units) under a parent.</summary>
    public static SceneObject Image(this World world, string name, SceneObject parent, float x, float y, float w, float h)
    {
        var o = world.CreateObject(name, parent);
        o.Pivot = Vector2.Zero;
        o.Size = new Vector2(w, h);
        o.WorldPosition = new Vector2(x, y);
        o.Add<UiImage>();
        return o;
    }

    public static PressLog Pressable(this SceneObject o, Journal journal) =>
        o.Add<PressLog>(p =>
        {
            p.Journal = journal;
            p.Label = o.Name;
        });
}
