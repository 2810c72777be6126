/*
 * Builds one card for each record in the achievement manager's list when the screen starts, then
 * paints the cards from those same records. GenerateGUI fills linksAchievements and the completed
 * count, RepaintGUI walks the links, and the header is written last because it prints the count. A
 * press on a card's share button arrives through the card's delegate; RecieverOnPress copies that
 * card onto shareGUI before it asks shareScreen for the picture.
 */
using Kestrine.SpriteDict;
using PassBreaker.Engine;

/// <summary>
/// The achievement list: one card per achievement, built once when the screen starts, coloured by
/// completion, with a share button on the completed ones that shares a picture of a copy of the card.
/// </summary>
public class AchievementView : SceneScript
{
    public const string HeaderText = "Achievements Unlocked   ";

    /// <summary>A shared picture is named after what it shows: this, then the achievement's ID.</summary>
    public const string SharePictureName = "achievement";

    public SceneObject? achievementsContainer;

    /// <summary>Name of the card template.</summary>
    public string prefabGUI = "";

    public SpriteDict? spriteDictionary;

    public Rgba completedColor = Rgba.White;

    public Rgba notCompletedColor = Rgba.White;

    public ShareScreen? shareScreen;

    /// <summary>The card that the shared picture shows.</summary>
    public GUIAchievement? shareGUI;

    public UiText? txtHeader;

    /// <summary>
    /// Counted afresh by GenerateGUI; RepaintGUI leaves it alone, so it does not follow an
    /// achievement completed later.
    /// </summary>
    public int completedAchievements;

    /// <summary>
    /// Keyed by achievement ID. The records are the manager's own objects, so RepaintGUI reads
    /// current progress without asking the manager again.
    /// </summary>
    public Dictionary<string, (GUIAchievement gui, Achievement achievement)> linksAchievements = new();

    protected override void OnStart()
    {
        GenerateGUI();
        RepaintGUI();
        if (txtHeader != null && AchievementManager.GetSingleton() is { } manager)
        {
            // With 3 of 20 completed this reads "Achievements Unlocked   3/20"; without a manager
            // the header keeps the text it had.
            txtHeader.Text = HeaderText + completedAchievements + "/" + manager.listAchievements.Count;
        }
    }

    public void GenerateGUI()
    {
        linksAchievements.Clear();
        completedAchievements = 0;
        var manager = AchievementManager.GetSingleton();
        if (manager == null)
        {
            Log.Info("AchievementManager doesn't exist");
            return;
        }

        foreach (var achievement in manager.listAchievements)
        {
            var card = World.Templates.Instantiate(prefabGUI, achievementsContainer)?.Get<GUIAchievement>();
            if (card == null)
            {
                Log.Error("AchievementView: the card template '" + prefabGUI + "' makes no GUIAchievement");
                // Leaves the loop altogether, since every card comes from the same template and
                // the next would fail alike.
                return;
            }

            card.Object.Name = achievement.achievementID;
            card.achievementID = achievement.achievementID;
            UiText.Set(card.txtHeader, achievement.label);
            UiText.Set(card.txtDescription, achievement.description);
            // Written here only, for example "3/10"; RepaintGUI updates the bar but not this text.
            UiText.Set(card.txtProgress, achievement.currentProgress + "/" + achievement.maxProgress);
            card.Object.LocalScale = new System.Numerics.Vector2(1, 1);
            if (achievement.isCompleted)
            {
                completedAchievements++;
            }

            if (card.imgAchievement != null)
            {
                // The unlocked picture goes on every card at first; RepaintGUI swaps in the locked
                // one where the achievement is not completed.
                card.imgAchievement.Sprite = Icon(achievement.achievementID);
            }

            card.delegateOnPress += RecieverOnPress;
            // a saved list may hold an ID twice; the first card keeps the link
            linksAchievements.TryAdd(achievement.achievementID, (card, achievement));
        }
    }

    public void RepaintGUI()
    {
        foreach (var (card, achievement) in linksAchievements.Values)
        {
            if (card.imgHeader != null)
            {
                card.imgHeader.Color = achievement.isCompleted ? completedColor : notCompletedColor;
            }

            card.btnShare?.SetActive(achievement.isCompleted);
            if (card.imgAchievement != null)
            {
                card.imgAchievement.Sprite = achievement.isCompleted ? Icon(achievement.achievementID) : World.Sprites.Get(AchievementsTab.LockedIcon(achievement.achievementID));
            }

            // The cast comes before the division: 3 of 4 fills 0.75, where whole-number division
            // would give 0.
            if (card.imgProgress != null)
            {
                // a saved record with no maximum shows an empty bar rather than NaN
                card.imgProgress.FillAmount = achievement.maxProgress == 0 ? 0 : (float)achievement.currentProgress / achievement.maxProgress;
            }
        }
    }

    public void RecieverOnPress(GUIAchievement inGUI)
    {
        if (shareGUI != null)
        {
            CopyText(inGUI.txtDescription, shareGUI.txtDescription);
            CopyText(inGUI.txtHeader, shareGUI.txtHeader);
            CopyText(inGUI.txtProgress, shareGUI.txtProgress);
            if (inGUI.imgProgress != null && shareGUI.imgProgress != null)
            {
                // Takes the fill that RepaintGUI last computed, so the copy matches the card on
                // screen.
                shareGUI.imgProgress.FillAmount = inGUI.imgProgress.FillAmount;
            }

            if (shareGUI.imgAchievement != null)
            {
                // Looked up by ID as the unlocked icon, which fits because RepaintGUI shows the
                // share button only on completed cards.
                shareGUI.imgAchievement.Sprite = Icon(inGUI.achievementID);
            }
        }

        if (shareScreen != null)
        {
            // Set before the share call so that the name belongs to this card: ID "abc" gives
            // "achievement-abc".
            shareScreen.screenshotName = SharePictureName + "-" + inGUI.achievementID;
            shareScreen.ShareScreenshot();
        }
    }

    private SpriteDef? Icon(string achievementID) => spriteDictionary?.GetSprite(achievementID);

    /// <summary>
    /// If either text is missing, the target keeps what it showed before.
    /// </summary>
    private static void CopyText(UiText? from, UiText? to)
    {
        if (from != null && to != null)
        {
            to.Text = from.Text;
        }
    }
}
