using System.Collections.Immutable;
using System.Globalization;
using PassBreaker.Engine;

/// <summary>
/// Which fact built each part of a target's password: a quest target's recipe, or the set of pieces its
/// difficulty's rule can make that spells the password. "1991 ← birth year · john ← first name".
/// </summary>
public static class PasswordTrace
{
    public const string Arrow = " ← ";
    public const string Between = " · ";

    /// <summary>The pieces that spell the target's password, or null when neither its recipe nor its rule does.</summary>
    public static ImmutableArray<PasswordPart>? Of(Job job)
    {
        ArgumentNullException.ThrowIfNull(job);
        var facts = PersonFacts.Of(job);
        if (facts == null || job.Password.Length == 0)
        {
            return null;
        }

        var password = job.Password.ToLowerInvariant();
        if (job.passwordRecipe.Length > 0 && QuestCampaign.RecipeParts(job.passwordRecipe, out _) is { } recipe)
        {
            ImmutableArray<PasswordPart> pieces = [.. recipe.Select(r => r.Piece)];
            if (PasswordRules.Join(pieces, facts) == password)
            {
                return pieces;
            }
        }

        foreach (var shape in PasswordRules.Shapes(Difficulty.Named(job.difficulty), facts))
        {
            if (PasswordRules.Join(shape, facts) == password)
            {
                return shape;
            }
        }

        return null;
    }

    /// <summary>The trace as one line; empty when the password cannot be traced.</summary>
    public static string Line(Job job)
    {
        var pieces = Of(job);
        return pieces == null ? "" : Line(pieces.Value, PersonFacts.Of(job)!, job.JokerLabel);
    }

    /// <summary>"text ← fact" for each piece that puts something into the password, joined by a dot.</summary>
    public static string Line(IEnumerable<PasswordPart> pieces, PersonFacts facts, string jokerLabel) =>
        string.Join(Between, pieces.Select(p => (Text: p.Text(facts), Piece: p)).Where(p => p.Text.Length > 0).Select(p => p.Text + Arrow + Label(p.Piece, facts, jokerLabel)));

    /// <summary>The fact a piece comes from, in the player's words: "birth year", "last name (initial)".</summary>
    public static string Label(PasswordPart piece, PersonFacts facts, string jokerLabel)
    {
        ArgumentNullException.ThrowIfNull(facts);
        var fact = FactName(piece.Fact, jokerLabel);
        var length = facts.Value(piece.Fact).Length;
        if (piece.Letters <= 0 || piece.Letters >= length)
        {
            return fact;
        }

        return fact + (piece.Letters == 1 ? " (initial)" : " (first " + piece.Letters.ToString(CultureInfo.InvariantCulture) + ")");
    }

    /// <summary>A fact's name as the trace and the rules card write it.</summary>
    public static string FactName(PasswordFact fact, string jokerLabel) => fact switch
    {
        PasswordFact.FirstName => "first name",
        PasswordFact.LastName => "last name",
        PasswordFact.Joker => string.IsNullOrWhiteSpace(jokerLabel) ? "extra fact" : jokerLabel.Trim().ToLowerInvariant(),
        PasswordFact.Month => "birth month",
        PasswordFact.Day => "birth day",
        PasswordFact.Year => "birth year",
        _ => "birth year (last 2)",
    };
}

/// <summary>The end panel's clue trace: filled from the hack's target each time the panel shows.</summary>
public class ClueTrace : SceneScript
{
    public GameMechanic? gameMechanic;
    public UiText? txtTrace;

    protected override void OnEnabled()
    {
        if (txtTrace != null)
        {
            txtTrace.Text = gameMechanic?.currentJob is { } job ? PasswordTrace.Line(job) : "";
        }
    }
}
