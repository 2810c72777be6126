/// <summary>The achievements a first start creates, in the order the list screen shows them.</summary>
public static class AchievementTable
{
    public static List<Achievement> Create() =>
    [
        new("basic_welcome", "Basic Welcome", "Hack a basic target.", 1),
        new("basic_sniper", "Basic Sniper", "Hack a basic target from the first attempt.", 1),
        new("basic_time", "Basic Time", "Hack a basic target under 20 seconds.", 1),
        new("basic_start", "Basic Start", "Hack 10 basic targets.", 10),
        new("basic_medium", "Basic Medium", "Hack 30 basic targets.", 30),
        new("basic_pro", "Basic Pro", "Hack 100 basic targets.", 100),
        new("intermediate_welcome", "Intermediate Welcome", "Hack 3 intermediate targets.", 3),
        new("intermediate_sniper", "Intermediate Sniper", "Hack an intermediate target from the first attempt.", 1),
        new("intermediate_time", "Intermediate Time", "Hack an intermediate target under 20 seconds.", 1),
        new("intermediate_start", "Intermediate Start", "Hack 10 intermediate targets.", 10),
        new("intermediate_medium", "Intermediate Medium", "Hack 30 intermediate targets.", 30),
        new("intermediate_pro", "Intermediate Pro", "Hack 100 intermediate targets.", 100),
        new("expert_start", "Expert Start", "Hack 10 expert targets", 10),
        new("expert_medium", "Expert Medium", "Hack 30 expert targets", 30),
        new("expert_pro", "Expert Pro", "Hack 100 expert targets.", 100),
        new("master_start", "Master Start", "Hack 10 master targets.", 10),
        new("master_medium", "Master Medium", "Hack 30 master targets.", 30),
        new("master_pro", "Master Pro", "Hack 100 master targets.", 100),
        new("grand_start", "Grand Master Start", "Hack 10 grand master targets.", 10),
        new("grand_medium", "Grand Master Medium", "Hack 30 grand master targets.", 30),
        new("grand_pro", "Grand Master Pro", "Hack 100 grand master targets.", 100),
    ];
}
