using System.Collections.Immutable;
using PassBreaker.Engine;

/// <summary>
/// Every colour that says something (found or missed, won or lost, time running out, what is selected), one set
/// per palette. The colour-blind set tells its pairs apart by blue against orange and by lightness, never by
/// green against red, so a player with deuteranopia or protanopia reads them as everyone does.
/// </summary>
public sealed record Palette
{
    /// <summary>The value stored in the preferences for this palette: SETTINGS flips it like its other switches.</summary>
    public required string Key { get; init; }

    /// <summary>What SETTINGS shows for it.</summary>
    public required string Label { get; init; }

    /// <summary>Titles, the way on, a win, a calm timer, a bar's fill.</summary>
    public required Rgba Accent { get; init; }

    /// <summary>A dark accent to fill under <see cref="Theme.Text"/>: a selected tab, a pressed key, a switch that is on.</summary>
    public required Rgba AccentDim { get; init; }

    /// <summary>A lit accent to fill under dark ink (<see cref="Theme.Background"/>): the button that is the way on.</summary>
    public required Rgba AccentFill { get; init; }

    /// <summary>A resting ENTER's fill.</summary>
    public required Rgba AccentDeep { get; init; }

    /// <summary>The slot under the cursor.</summary>
    public required Rgba CursorFill { get; init; }

    /// <summary>A chosen message or job line.</summary>
    public required Rgba RowSelected { get; init; }

    /// <summary>A character found at its place, and the reputation it pays.</summary>
    public required Rgba Found { get; init; }

    /// <summary>A locked slot's fill under <see cref="Found"/>.</summary>
    public required Rgba FoundDeep { get; init; }

    /// <summary>A miss, a loss, the last seconds, a wait.</summary>
    public required Rgba Warning { get; init; }

    /// <summary>BACKSPACE at rest, fill and border, and pressed.</summary>
    public required Rgba WarningDeep { get; init; }

    public required Rgba WarningEdge { get; init; }

    public required Rgba WarningFill { get; init; }

    /// <summary>The timer under half a minute, before <see cref="Warning"/> takes it.</summary>
    public required Rgba Hurry { get; init; }

    public required Rgba Info { get; init; }

    /// <summary>The achievement badges' colours, one per difficulty, easiest first.</summary>
    public required ImmutableArray<Rgba> Difficulties { get; init; }

    /// <summary>Every colour of the set, named, for the checks that compare palettes.</summary>
    public IEnumerable<(string Name, Rgba Colour)> Colours =>
    [
        (nameof(Accent), Accent), (nameof(AccentDim), AccentDim), (nameof(AccentFill), AccentFill), (nameof(AccentDeep), AccentDeep),
        (nameof(CursorFill), CursorFill), (nameof(RowSelected), RowSelected), (nameof(Found), Found), (nameof(FoundDeep), FoundDeep),
        (nameof(Warning), Warning), (nameof(WarningDeep), WarningDeep), (nameof(WarningEdge), WarningEdge), (nameof(WarningFill), WarningFill),
        (nameof(Hurry), Hurry), (nameof(Info), Info), .. Difficulties.Select((c, i) => (nameof(Difficulties) + i, c)),
    ];

    /// <summary>The game's green terminal: green the way on, amber found, red missed.</summary>
    public static readonly Palette Standard = new()
    {
        Key = "0",
        Label = "STANDARD",
        Accent = Rgba.FromHex("#39FF88"),
        AccentDim = Rgba.FromHex("#1B7243"),
        AccentFill = Rgba.FromHex("#1FA85A"),
        AccentDeep = Rgba.FromHex("#12301F"),
        CursorFill = Rgba.FromHex("#123524"),
        RowSelected = Rgba.FromHex("#1E4A35"),
        Found = Rgba.FromHex("#FFC83D"),
        FoundDeep = Rgba.FromHex("#2E2610"),
        Warning = Rgba.FromHex("#FF5C5C"),
        WarningDeep = Rgba.FromHex("#2A1518"),
        WarningEdge = Rgba.FromHex("#7A2E36"),
        WarningFill = Rgba.FromHex("#6B1F26"),
        Hurry = Rgba.FromHex("#FFA31A"),
        Info = Rgba.FromHex("#5CC8FF"),
        Difficulties = [Rgba.FromHex("#39FF88"), Rgba.FromHex("#5CC8FF"), Rgba.FromHex("#FFC83D"), Rgba.FromHex("#FF9A3D"), Rgba.FromHex("#E07BFF")],
    };

    /// <summary>Blue the way on and found, orange missed and lost, a pale yellow for the hurry between.</summary>
    public static readonly Palette ColourBlind = new()
    {
        Key = "1",
        Label = "COLOUR-BLIND",
        Accent = Rgba.FromHex("#4DB2FF"),
        AccentDim = Rgba.FromHex("#1B5480"),
        AccentFill = Rgba.FromHex("#3D9BE0"),
        AccentDeep = Rgba.FromHex("#0F2A40"),
        CursorFill = Rgba.FromHex("#123049"),
        RowSelected = Rgba.FromHex("#1D4263"),
        Found = Rgba.FromHex("#8CC8FF"),
        FoundDeep = Rgba.FromHex("#13283A"),
        Warning = Rgba.FromHex("#FF6A1A"),
        WarningDeep = Rgba.FromHex("#2E1A0C"),
        WarningEdge = Rgba.FromHex("#8A4A1C"),
        WarningFill = Rgba.FromHex("#6B3410"),
        Hurry = Rgba.FromHex("#FFF5B0"),
        Info = Rgba.FromHex("#C4A8FF"),
        Difficulties = [Rgba.FromHex("#56B4E9"), Rgba.FromHex("#F0E442"), Rgba.FromHex("#E69F00"), Rgba.FromHex("#CC79A7"), Rgba.FromHex("#E0E6FF")],
    };

    public static readonly ImmutableArray<Palette> All = [Standard, ColourBlind];

    /// <summary>The palette stored as <paramref name="key"/>; the standard one for anything else.</summary>
    public static Palette Of(string? key) => All.FirstOrDefault(p => p.Key == key) ?? Standard;
}
