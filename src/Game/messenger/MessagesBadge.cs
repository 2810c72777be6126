using System.Globalization;
using PassBreaker.Engine;

/// <summary>The count of unopened messages on the MESSAGES tab; hidden at none. A message that arrives lights it at once.</summary>
public class MessagesBadge : SceneScript
{
    /// <summary>The badge's own object holds the circle; layout.</summary>
    public SceneObject? badgeRoot;

    public UiText? txtCount;

    public int shownCount = -1;

    protected override void OnStart() => Refresh();

    protected override void OnFrame() => Refresh();

    public void Refresh()
    {
        var count = MessengerManager.GetInstance()?.UnseenCount() ?? 0;
        if (count == shownCount)
        {
            return;
        }

        shownCount = count;
        badgeRoot?.SetActive(count > 0);
        if (txtCount != null)
        {
            txtCount.Text = count > 99 ? "99+" : count.ToString(CultureInfo.InvariantCulture);
        }
    }
}
