using System.Globalization;
using PassBreaker.Engine;

/// <summary>The player's standing among the quest senders: a number kept with the preferences, grown by completed quests.</summary>
public static class Reputation
{
    public const string PrefKey = "reputation";

    /// <summary>The saved reputation; a value that is no count of 0 or more reads as 0.</summary>
    public static int Get(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var text = world.Prefs.GetString(PrefKey, "0");
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    /// <summary>Adds to the reputation, through the preference store when there is one; returns the new total.</summary>
    public static int Add(World world, int amount)
    {
        var total = (int)Math.Clamp((long)Get(world) + amount, 0, int.MaxValue);
        var text = total.ToString(CultureInfo.InvariantCulture);
        var prefs = PrefsManager.GetSingleton();
        if (prefs?.GetPref(PrefKey) != null)
        {
            prefs.ChangePref(PrefKey, text);
        }
        else
        {
            world.Prefs.SetString(PrefKey, text);
        }

        return total;
    }

    /// <summary>The header's line: the number and, once one is reached, the title.</summary>
    public static string HeaderText(int reputation, QuestCampaign? campaign)
    {
        var title = campaign?.TitleFor(reputation) ?? "";
        return "REP " + reputation.ToString(CultureInfo.InvariantCulture) + (title.Length > 0 ? "  |  " + title : "");
    }
}
