/// <summary>
/// The JOBS tab's file on a ready target: every fact gathered, each fact its difficulty's password can be made
/// of marked with <see cref="UsableMark"/>, and a last line that says what the mark means.
/// </summary>
public static class TargetFile
{
    public const string UsableMark = " ●";

    public const string Legend = "\n● the password can use it";

    /// <summary>A fact as the screens show it: a blank left around it (" 5/11/1991") would push it out of line.</summary>
    public static string Shown(string? fact) => (fact ?? "").Trim();

    public static string Text(Job job, string? passwordDifficulty)
    {
        ArgumentNullException.ThrowIfNull(job);
        var rule = Difficulty.Named(passwordDifficulty);
        var text = "information gathered for selected target: \n\nName: " + Shown(job.Name) + Mark(rule, PasswordFact.FirstName)
            + "\nLastname: " + Shown(job.Lastname) + Mark(rule, PasswordFact.LastName)
            + "\nGender: " + Shown(job.Gender)
            + "\nBirthdate: " + Shown(job.Birthdate) + Mark(rule, PasswordFact.Year)
            + "\nOccupation: " + Shown(job.Occupation);
        if (job.hasJoker)
        {
            text += "\n" + Shown(job.JokerLabel) + ": " + Shown(job.Joker) + Mark(rule, PasswordFact.Joker);
        }

        text += "\nPassword difficulty: " + passwordDifficulty;
        return rule == null ? text : text + Legend;
    }

    private static string Mark(Difficulty? rule, PasswordFact fact) => PasswordRules.Uses(rule, fact) ? UsableMark : "";
}
