using PassBreaker.Engine;

/// <summary>The home screen header's reputation and title; follows the saved value as quests pay it.</summary>
public class ReputationHeader : SceneScript
{
    public UiText? txtReputation;

    public int shownReputation = -1;

    protected override void OnStart() => Refresh();

    protected override void OnFrame() => Refresh();

    public void Refresh()
    {
        var reputation = Reputation.Get(World);
        if (reputation == shownReputation)
        {
            return;
        }

        shownReputation = reputation;
        if (txtReputation != null)
        {
            txtReputation.Text = Reputation.HeaderText(reputation, QuestCampaign.instance);
        }
    }
}
