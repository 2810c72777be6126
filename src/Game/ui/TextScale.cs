using System.Collections.Immutable;
using System.Globalization;
using PassBreaker.Engine;

/// <summary>
/// The player's text size: the small texts (descriptions, hints, labels: under <see cref="SmallBelow"/> canvas
/// units) drawn at 100, 125 or 150 %. Headings and the board's slots and keys keep their sizes. The layout kit
/// asks it for every size it is given, so a screen built again shows the new size; the layouts ask it how tall
/// to make the rows that hold such texts.
/// </summary>
public static class TextScale
{
    public const string Pref = "textSize";

    /// <summary>A text this large or larger is a heading (or the board's) and keeps its size.</summary>
    public const float SmallBelow = 32;

    public static readonly ImmutableArray<int> Percents = [100, 125, 150];

    /// <summary>The chosen size in percent; anything the store holds that is not one of the sizes reads 100.</summary>
    public static int Percent(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return int.TryParse(world.Prefs.GetString(Pref), NumberStyles.None, CultureInfo.InvariantCulture, out var p) && Percents.Contains(p) ? p : 100;
    }

    public static float Factor(World world) => Percent(world) / 100f;

    /// <summary>The size a text of layout size <paramref name="size"/> is drawn at.</summary>
    public static float Grown(World world, float size) => size < SmallBelow ? size * Factor(world) : size;

    /// <summary>A length that holds a small text (a row's height, a box's), grown as that text grows.</summary>
    public static float Room(World world, float length) => length * Factor(world);

    /// <summary>
    /// The height <paramref name="text"/> needs in a box <paramref name="w"/> wide at the player's text size, and
    /// never less than <paramref name="least"/> (the box the first layout gave it): a box sized by this gives a grown
    /// text its room.
    /// </summary>
    public static float HeightFor(World world, string text, float size, float w, float least)
    {
        ArgumentNullException.ThrowIfNull(world);
        var lines = new List<string>();
        var drawn = Grown(world, size);
        TextLayout.Break(text, w, drawn, world.TextMeasure, lines);
        return Math.Max(least, lines.Count * world.TextMeasure.LineHeight(drawn));
    }

    /// <summary>
    /// The label size for a fixed strip <paramref name="w"/> × <paramref name="h"/>: grown like any small text,
    /// but no larger than fits the strip on one line, and never smaller than <paramref name="size"/>. An empty label
    /// (a text the game writes later) is fitted to the strip's height only.
    /// </summary>
    public static float Fitted(World world, string label, float size, float w, float h)
    {
        ArgumentNullException.ThrowIfNull(world);
        return FitOneLine(world.TextMeasure, label, size, Grown(world, size), w, h);
    }

    /// <summary>The largest size from <paramref name="largest"/> down to <paramref name="least"/> at which one line of <paramref name="label"/> fits w × h.</summary>
    public static float FitOneLine(ITextMeasure measure, string label, float least, float largest, float w, float h)
    {
        ArgumentNullException.ThrowIfNull(label);
        return FitLines(measure, [label], least, largest, w - 16, h);
    }

    /// <summary>The largest size from <paramref name="largest"/> down to <paramref name="least"/> at which every one of <paramref name="lines"/> fits the width <paramref name="w"/> and all of them, one under another, the height <paramref name="h"/>.</summary>
    public static float FitLines(ITextMeasure measure, ReadOnlySpan<string> lines, float least, float largest, float w, float h)
    {
        ArgumentNullException.ThrowIfNull(measure);
        var size = largest;
        while (size > least && (Wider(measure, lines, size, w) || (lines.Length * measure.LineHeight(size)) > h))
        {
            size = Math.Max(least, size - 1);
        }

        return size;
    }

    private static bool Wider(ITextMeasure measure, ReadOnlySpan<string> lines, float size, float w)
    {
        foreach (var line in lines)
        {
            if (line.Length > 0 && measure.Width(line, size) > w)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The size after <paramref name="percent"/> in the order the switch steps through them.</summary>
    public static int Next(int percent)
    {
        var i = Percents.IndexOf(percent);
        return Percents[(i + 1) % Percents.Length];
    }

    public static string Label(int percent) => percent.ToString(CultureInfo.InvariantCulture) + " %";
}

/// <summary>The SETTINGS row's switch: each press steps to the next size and builds the home screen again at it.</summary>
public class TextSizeSwitch : SceneScript
{
    /// <summary>The panel shown again once the screen is built at the new size; layout.</summary>
    public string reopenPanel = "";

    public void Step()
    {
        var next = TextScale.Next(TextScale.Percent(World));
        var value = next.ToString(CultureInfo.InvariantCulture);
        if (PrefsManager.GetSingleton() is { } store)
        {
            store.ChangePref(TextScale.Pref, value);
        }
        else
        {
            World.Prefs.SetString(TextScale.Pref, value);
        }

        // every box was sized for the old text: the screen is laid out again, on the tab the player was on
        ScreenRebuild.Again(this, reopenPanel);
    }
}

/// <summary>
/// A text in a fixed strip whose words the game writes later (a fact's name in a column): each new text is drawn as
/// large as the player's size asks and as one line of it fits the strip.
/// </summary>
public class StripText : SceneScript
{
    public UiText? text;

    /// <summary>The layout's size and the size the player's text size asks; layout.</summary>
    public float least;
    public float largest;

    /// <summary>Kept free inside the strip, side to side; layout.</summary>
    public float margin;

    private long seen = -1;

    protected override void OnFrame()
    {
        if (text == null || text.Revision == seen)
        {
            return;
        }

        seen = text.Revision;
        text.FontSize = TextScale.FitOneLine(World.TextMeasure, text.Text, least, largest, text.Object.Size.X + 16 - margin, text.Object.Size.Y);
    }
}
