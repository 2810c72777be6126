using System.Collections.Immutable;
using PassBreaker.Engine;

/// <summary>
/// What the rules card says: each difficulty's rule in the player's words, and a worked example made by the
/// generators' own rules for a made-up person, so the card cannot disagree with the game.
/// </summary>
public static class PasswordCardText
{
    public const string Title = "HOW PASSWORDS ARE MADE";

    /// <summary>The made-up person of the examples; nobody the generators can draw.</summary>
    public static readonly PersonFacts Example = new("Mara", "Quill", "Biscuit", "04", "17", "1986");

    public const string ExampleJokerLabel = "Pet name";

    public const string Intro = "A password is made of the target's own facts, written in lower case. The examples are made by the game's"
        + " own rules for a made-up person: Mara Quill, born 04/17/1986, pet name: Biscuit.";

    public const string Footer = "The countdown keeps running while this card is open. " + FileFooter;

    /// <summary>The card's foot where no countdown runs (opened from JOBS).</summary>
    public const string FileFooter = "In a target file, ● marks the facts its difficulty can use.";

    /// <summary>Draws of the examples start here, so the card reads the same every time.</summary>
    private const int FirstSeed = 1986;

    public static string Rule(Difficulty difficulty)
    {
        ArgumentNullException.ThrowIfNull(difficulty);
        return difficulty.Name switch
        {
            "basic" => "The first or the last name, with one part of the birth date (month, day or the whole year) before or after it.",
            "intermediate" => "The first or the last name, with month and day, or day and year, of the birth date before or after it.",
            "expert" => "As intermediate, but the target's extra fact (a pet name, a favourite meal, ...) may take the name's place.",
            "master" => "One whole fact with another's first letter beside it, and two different date parts"
                + " (month, day, the year's last two digits) side by side.",
            _ => "One whole fact, another's first letters (two or more), and two different date parts"
                + " (month, day, the year's last two digits), in six orders.",
        };
    }

    /// <summary>
    /// The example's pieces for <paramref name="difficulty"/>: the first draw that never spells <paramref name="avoid"/>
    /// and, for expert, shows the extra fact that sets it apart from intermediate.
    /// </summary>
    public static ImmutableArray<PasswordPart> ExampleOf(Difficulty difficulty, string? avoid)
    {
        var seed = FirstSeed;
        while (true)
        {
            var pieces = PasswordRules.Draw(difficulty, Example, new RandomSource(seed++));
            var showsJoker = difficulty != Difficulty.Expert || pieces.Any(p => p.Fact == PasswordFact.Joker);
            if (showsJoker && PasswordRules.Join(pieces, Example) != avoid)
            {
                return pieces;
            }
        }
    }

    /// <summary>"e.g. quill1986   quill ← last name · 1986 ← birth year".</summary>
    public static string ExampleLine(Difficulty difficulty, string? avoid)
    {
        var pieces = ExampleOf(difficulty, avoid);
        return "e.g. " + PasswordRules.Join(pieces, Example) + "   " + PasswordTrace.Line(pieces, Example, ExampleJokerLabel);
    }
}

/// <summary>
/// The rules card over a screen: opened by its buttons (and F1 where the layout says), closed by CLOSE or
/// Escape. While it is open, or in the frame it closed, Escape is the card's alone: other screens ask
/// <see cref="HoldsEscape"/> before acting on it. Nothing stops while it is open; the countdown runs on.
/// </summary>
public class PasswordCard : SceneScript
{
    /// <summary>The card's own canvas, shown while open; layout.</summary>
    public SceneObject? cardRoot;

    /// <summary>One example line per difficulty, easiest first; layout.</summary>
    public List<UiText> txtExamples = new();

    /// <summary>Whether F1 opens the card; layout.</summary>
    public bool opensOnF1;

    /// <summary>The target whose password the card must never show; layout.</summary>
    public Func<Job?>? currentTarget;

    public AudioManagerHandler? audioManagerHandler;

    /// <summary>The leave question, when it is up F1 waits; layout.</summary>
    public LeaveHack? leaveHack;

    private long closedInFrame = -1;

    public bool IsOpen => cardRoot != null && cardRoot.ActiveSelf;

    /// <summary>True while the card is open and in the frame it closed: that Escape was the card's.</summary>
    public bool HoldsEscape => IsOpen || closedInFrame == World.Time.FrameCount;

    protected override void OnCreated() => cardRoot?.SetActive(false);

    protected override void OnFrame()
    {
        if (IsOpen && World.Input.WentDown(InputKey.Escape))
        {
            Close();
        }
        else if (opensOnF1 && !IsOpen && leaveHack is not { IsAsking: true } && World.Input.WentDown(InputKey.F1))
        {
            Open();
        }
    }

    public void Open()
    {
        if (cardRoot == null || IsOpen)
        {
            return;
        }

        var avoid = currentTarget?.Invoke()?.Password.ToLowerInvariant();
        for (var i = 0; i < txtExamples.Count && i < Difficulty.All.Length; i++)
        {
            txtExamples[i].Text = PasswordCardText.ExampleLine(Difficulty.All[i], avoid);
        }

        cardRoot.SetActive(true);
        audioManagerHandler?.PlaySound("button");
        Log.Info("Password card opened");
    }

    public void Close()
    {
        if (cardRoot == null || !IsOpen)
        {
            return;
        }

        cardRoot.SetActive(false);
        closedInFrame = World.Time.FrameCount;
        Log.Info("Password card closed");
    }
}
