/// <summary>
/// The JOBS tab's file on a ready target: every fact gathered, each fact its difficulty's password can be made
/// of marked with <see cref="UsableMark"/>, and a last line that says what the mark means.
/// </summary>
public static class TargetFile
{
    public const string UsableMark = " ●";

    public const string Legend = "\n● the password can use it";

    public static string Text(Job job, string? passwordDifficulty)
    {
        ArgumentNullException.ThrowIfNull(job);
        var rule = Difficulty.Named(passwordDifficulty);
        var text = "information gathered for selected target: \n\nName: " + job.Name + Mark(rule, PasswordFact.FirstName)
            + "\nLastname: " + job.Lastname + Mark(rule, PasswordFact.LastName)
            + "\nGender: " + job.Gender
            + "\nBirthdate: " + job.Birthdate + Mark(rule, PasswordFact.Year)
            + "\nOccupation: " + job.Occupation;
        if (job.hasJoker)
        {
            text += "\n" + job.JokerLabel + ": " + job.Joker + Mark(rule, PasswordFact.Joker);
        }

        text += "\nPassword difficulty: " + passwordDifficulty;
        return rule == null ? text : text + Legend;
    }

    private static string Mark(Difficulty? rule, PasswordFact fact) => PasswordRules.Uses(rule, fact) ? UsableMark : "";
}
