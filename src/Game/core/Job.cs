/// <summary>Where a target came from.</summary>
public enum JobType
{
    Generator = 0,
    Quest = 1,
}

/// <summary>
/// One hacking target: what the player is shown about the person, the password to break and where the
/// target came from. Plain data, saved whole inside a generator.
/// </summary>
public class Job
{
    public string Name = "";
    public string Lastname = "";
    public string Birthdate = "";
    public string Occupation = "";
    public string Joker = "";
    public string JokerLabel = "";
    public bool hasJoker;
    public string Password = "";

    /// <summary>What a quest target's password is made of, as the campaign writes it ("{lastname}{year}"); empty for generated targets.</summary>
    public string passwordRecipe = "";

    /// <summary>Portrait name in the messenger's sprite dictionary; quests only.</summary>
    public string Image = "";
    public string Gender = "";
    public int jobValue;
    public JobType jobType = JobType.Generator;

    /// <summary>Reserved: nothing sets or reads it.</summary>
    public bool isSuccess;

    /// <summary>The <see cref="Difficulty.Name"/> of a generated target; empty for quest and built-in targets.</summary>
    public string difficulty = "";
}
