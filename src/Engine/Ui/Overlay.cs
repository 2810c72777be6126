namespace PassBreaker.Engine;

public enum OverlayKind
{
    Box,
    Label,
}

/// <summary>One immediate-mode drawing command, in screen pixels (top-left origin).</summary>
public readonly record struct OverlayCommand(OverlayKind Kind, RectF Rect, string? Text, int FontSize, Rgba Color);

/// <summary>The immediate-mode GUI pass: boxes and labels drawn over everything, collected afresh each frame.</summary>
public sealed class OverlayPass
{
    private List<OverlayCommand> current = new();
    private List<OverlayCommand> previous = new();

    public IReadOnlyList<OverlayCommand> Commands => current;

    /// <summary>True when this frame's commands differ from the last frame's.</summary>
    public bool Changed { get; private set; }

    /// <summary>A half see-through black box.</summary>
    public void Box(RectF screenRect) => Box(screenRect, new Rgba(0, 0, 0, 0.5f));

    /// <summary>A box of this colour; an alpha of one hides what is behind it.</summary>
    public void Box(RectF screenRect, Rgba color) => current.Add(new OverlayCommand(OverlayKind.Box, screenRect, null, 0, color));

    public void Label(RectF screenRect, string text, int fontSize, Rgba color) =>
        current.Add(new OverlayCommand(OverlayKind.Label, screenRect, text, fontSize, color));

    internal void Begin()
    {
        (previous, current) = (current, previous);
        current.Clear();
    }

    internal void End()
    {
        var changed = current.Count != previous.Count;
        for (var i = 0; !changed && i < current.Count; i++)
        {
            var a = current[i];
            var b = previous[i];
            changed = a.Kind != b.Kind || a.Rect != b.Rect || a.FontSize != b.FontSize || a.Color != b.Color || !string.Equals(a.Text, b.Text, StringComparison.Ordinal);
        }

        Changed = changed;
    }
}
