namespace PassBreaker.Desktop.Tests;

/// <summary>
/// Reading the layout the game reports (F8): parts found by their object names or their labels, and their
/// boxes turned into window points for clicks and into pixel boxes of the game's pictures.
/// </summary>
public static class ScreenLayout
{
    /// <summary>The visible parts whose path is <paramref name="name"/> or ends in "/name".</summary>
    public static IEnumerable<LayoutReport.Part> All(this LayoutReport.Report r, string name) =>
        r.Parts.Where(p => p.Path == name || p.Path.EndsWith("/" + name, StringComparison.Ordinal));

    public static LayoutReport.Part? Find(this LayoutReport.Report r, string name) => r.All(name).FirstOrDefault();

    /// <summary>The one visible part of this name; fails naming what the screen holds.</summary>
    public static LayoutReport.Part Part(this LayoutReport.Report r, string name)
    {
        var found = r.All(name).ToList();
        Assert.True(found.Count == 1, found.Count + " parts named " + name + " on " + r.Scene + ":\n" + r.Describe());
        return found[0];
    }

    /// <summary>The pressable part labelled <paramref name="label"/> (its own text or a text inside it), or null.</summary>
    public static LayoutReport.Part? FindButton(this LayoutReport.Report r, string label) =>
        r.Parts.LastOrDefault(b => b.Press && (b.Text == label || r.Parts.Any(t => t.Text == label && t.Path.StartsWith(b.Path + "/", StringComparison.Ordinal))));

    public static LayoutReport.Part Button(this LayoutReport.Report r, string label) =>
        r.FindButton(label) ?? throw new Xunit.Sdk.XunitException("no button labelled " + label + " on " + r.Scene + ":\n" + r.Describe());

    /// <summary>Whether the part is fully shown: no fade above it.</summary>
    public static bool Shown(this LayoutReport.Part p) => p.Alpha >= 0.999f;

    /// <summary>The window pixel at the middle of the part.</summary>
    public static (int X, int Y) WindowCentre(this LayoutReport.Report r, LayoutReport.Part p) =>
        ((int)MathF.Round(r.OffsetX + ((p.X + (p.W / 2)) * r.Scale)), (int)MathF.Round(r.OffsetY + ((p.Y + (p.H / 2)) * r.Scale)));

    /// <summary>The part's pixels in a canvas picture (F9, the demo's F5): the canvas scaled, without the bars.</summary>
    public static Box InShot(this LayoutReport.Report r, LayoutReport.Part p) => Box.Of(p.X * r.Scale, p.Y * r.Scale, p.W * r.Scale, p.H * r.Scale);

    /// <summary>The part's pixels in a picture of the whole window (--screenshot), bars included.</summary>
    public static Box InWindow(this LayoutReport.Report r, LayoutReport.Part p) =>
        Box.Of(r.OffsetX + (p.X * r.Scale), r.OffsetY + (p.Y * r.Scale), p.W * r.Scale, p.H * r.Scale);

    /// <summary>
    /// The least ink a shown text leaves in a picture: for each letter a sixtieth of the square of its size in
    /// pixels, a small part of what any letter covers, so a missing or misplaced text fails whatever the glyphs' shapes.
    /// </summary>
    public static int LeastInk(this LayoutReport.Report r, LayoutReport.Part p) => LeastInk(p.Text, p.FontSize * r.Scale);

    /// <summary>The least ink of <paramref name="text"/> drawn <paramref name="px"/> pixels tall.</summary>
    public static int LeastInk(string? text, float px) => (text ?? "").Count(c => !char.IsWhiteSpace(c)) * Math.Max(1, (int)(px * px / 60));

    public static string Describe(this LayoutReport.Report r) =>
        string.Join("\n", r.Parts.Select(p => "  " + p.Path + " " + (int)p.X + "," + (int)p.Y + " " + (int)p.W + "x" + (int)p.H + (p.Press ? " press" : "") + " a" + p.Alpha.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + (p.Text == null ? "" : " '" + p.Text + "'")));
}

/// <summary>Whole pixels of a picture, right and bottom edges excluded.</summary>
public readonly record struct Box(int X0, int Y0, int X1, int Y1)
{
    public static Box Of(float x, float y, float w, float h) =>
        new((int)MathF.Floor(x), (int)MathF.Floor(y), (int)MathF.Ceiling(x + w), (int)MathF.Ceiling(y + h));

    public int Area => (X1 - X0) * (Y1 - Y0);

    /// <summary>The box shrunk by <paramref name="by"/> pixels on every side, to keep off its edges.</summary>
    public Box Inset(int by) => new(X0 + by, Y0 + by, X1 - by, Y1 - by);

    /// <summary>The left part of the box, <paramref name="width"/> pixels wide.</summary>
    public Box LeftPart(float width) => this with { X1 = Math.Min(X1, X0 + (int)MathF.Ceiling(width)) };

    public int Count(PngImage png, Func<(byte R, byte G, byte B), bool> test) =>
        png.Count(Math.Max(0, X0), Math.Max(0, Y0), Math.Min(png.Width, X1), Math.Min(png.Height, Y1), test);
}

/// <summary>What the hacking screen's layout says about the board.</summary>
public static class HackBoard
{
    /// <summary>The password slots' characters, left to right.</summary>
    public static List<LayoutReport.Part> Slots(LayoutReport.Report l) =>
        l.Parts.Where(p => p.Path.Contains("/PasswordContainer/", StringComparison.Ordinal) && p.Path.EndsWith("/Char", StringComparison.Ordinal)).OrderBy(p => p.X).ToList();

    public static string SlotText(LayoutReport.Report l) => string.Concat(Slots(l).Select(p => p.Text));

    /// <summary>The board takes keys: its keys are shown and pressable, and the first slot waits for a character.</summary>
    public static bool Ready(LayoutReport.Report l) =>
        l.Scene == "Game" && l.Find("Keyboard/1") is { Press: true } k && k.Shown() && Slots(l) is [{ Text: "_" }, ..];

    public static bool EndPanelUp(LayoutReport.Report l) =>
        l.Scene == "Game" && l.FindButton("BACK TO MENU") is { } b && b.Shown() && l.Find("EndPassword") is { Text: not null } p && p.Shown();
}
