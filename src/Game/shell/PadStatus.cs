using PassBreaker.Engine;

/// <summary>
/// The SETTINGS row that tells whether a gamepad is there: "GAMEPAD: NONE", or "GAMEPAD: " and the pad's name, cut
/// to the row's width. It follows a pad plugged in or pulled out while the game runs.
/// </summary>
public class PadStatus : SceneScript
{
    public const string NoPad = "GAMEPAD: NONE";
    public const string Prefix = "GAMEPAD: ";
    private const string Cut = "...";

    public UiText? text;

    private bool shownConnected;
    private string? shownName;

    protected override void OnFrame()
    {
        var pad = World.Input.Pad;
        if (text == null || (shownName != null && pad.Connected == shownConnected && pad.Name == shownName))
        {
            return;
        }

        shownConnected = pad.Connected;
        shownName = pad.Name;
        text.Text = pad.Connected ? Fit(Prefix + pad.Name, text) : NoPad;
    }

    /// <summary>The line as it fits the text's width: a long name loses its end.</summary>
    private string Fit(string line, UiText into)
    {
        var measure = World.TextMeasure;
        var width = into.Object.Size.X;
        if (measure.Width(line, into.FontSize) <= width)
        {
            return line;
        }

        var keep = line.Length;
        while (keep > Prefix.Length && measure.Width(string.Concat(line.AsSpan(0, keep), Cut), into.FontSize) > width)
        {
            keep--;
        }

        return string.Concat(line.AsSpan(0, keep).TrimEnd(), Cut);
    }
}
