using Kestrine.SpriteDict;
using PassBreaker.Engine;

/// <summary>
/// The pop-up that announces completed achievements one at a time: the oldest pending one shows until the
/// player closes it, and the next is asked for half a second later.
/// </summary>
public class AchievementNotificationView : SceneScript
{
    public const float NextNotificationDelay = 0.5f;

    public CanvasGroupAnimation? achievementNotificationGroupAnimation;

    public string? current_achievementID;

    public UiText? txtAchievementHeader;

    public UiImage? imgAchievement;

    public SpriteDict? spriteDictionary;

    private AchievementManager? observed;
    private bool started;
    private bool closing;

    protected override void OnStart()
    {
        started = true;
        Subscribe();
    }

    /// <summary>Switched on again after its start, it listens again.</summary>
    protected override void OnEnabled()
    {
        if (started)
        {
            Subscribe();
        }
    }

    protected override void OnDisabled()
    {
        if (observed != null)
        {
            observed.delegateAchievementNotification -= recieverNotificationAchievement;
            observed = null;
        }
    }

    public void recieverNotificationAchievement(string inAchievementID)
    {
        var achievement = AchievementManager.GetSingleton()?.GetAchievementByID(inAchievementID);
        if (achievement == null)
        {
            return;
        }

        closing = false;
        current_achievementID = achievement.achievementID;
        if (imgAchievement != null)
        {
            imgAchievement.Sprite = spriteDictionary?.GetSprite(achievement.achievementID);
        }

        if (txtAchievementHeader != null)
        {
            txtAchievementHeader.Text = achievement.label;
        }

        achievementNotificationGroupAnimation?.Show();
        AudioManager.GetSingleton()?.PlaySound("panel_change");
    }

    public void CheckPendingNotifications() => AchievementManager.GetSingleton()?.CheckPendingNotifications();

    public void CloseNotification()
    {
        // a second press while the pop-up fades out would close the next one unseen
        if (closing)
        {
            return;
        }

        closing = true;
        if (current_achievementID != null)
        {
            AchievementManager.GetSingleton()?.CloseNotification(current_achievementID);
        }

        achievementNotificationGroupAnimation?.Hide();
        After(NextNotificationDelay, ShowNextAfterFadeOut);
    }

    /// <summary>
    /// A fade in started while the fade out still runs would cancel it step for step and leave the pop-up
    /// unseen, so on a slow frame rate the next one waits for the fade out to end.
    /// </summary>
    private void ShowNextAfterFadeOut()
    {
        var fade = achievementNotificationGroupAnimation;
        if (fade != null && fade.IsAlive && fade.Object.ActiveInHierarchy && !fade.finishedHide)
        {
            StartRoutine(WaitForFadeOut(fade));
            return;
        }

        CheckPendingNotifications();
    }

    private IEnumerator<Wait> WaitForFadeOut(CanvasGroupAnimation fade)
    {
        yield return Wait.Until(() => fade.finishedHide || !fade.IsAlive);
        CheckPendingNotifications();
    }

    private void Subscribe()
    {
        var manager = AchievementManager.GetSingleton();
        if (manager == null || manager == observed)
        {
            return;
        }

        observed = manager;
        manager.delegateAchievementNotification += recieverNotificationAchievement;
    }
}
