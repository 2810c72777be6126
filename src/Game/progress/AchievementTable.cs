/// <summary>The achievements a first start creates, in the order the list screen shows them.</summary>
public static class AchievementTable
{
    public static List<Achievement> Create() =>
        [.. ProgressRules.Achievements.Select(a => new Achievement(a.Id, a.Label, a.Description, a.Goal))];
}
