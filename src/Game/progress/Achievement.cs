/// <summary>One achievement: a counter that completes, once, when it reaches its maximum.</summary>
[Serializable]
public class Achievement
{
    public string achievementID = "";

    public string label = "";

    public string description = "";

    public int currentProgress;

    public int maxProgress;

    public bool isCompleted;

    public Achievement()
    {
    }

    public Achievement(string achievementID, string label, string description, int maxProgress)
    {
        this.achievementID = achievementID;
        this.label = label;
        this.description = description;
        this.maxProgress = maxProgress;
    }
}
