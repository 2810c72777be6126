using PassBreaker.Engine;

/// <summary>
/// The way out of a hack under way: Escape or the LEAVE button asks first, and leaving counts as a failed hack.
/// While the question is open the board takes no keys and no clicks, but the countdown goes on; the end of the
/// hack, whichever way, takes the question away.
/// </summary>
public class LeaveHack : SceneScript
{
    public const string Question = "Leave this hack? It counts as failed.";

    /// <summary>The question in a practice (one opened from JOBS, or the tutorial), which counts for nothing either way.</summary>
    public const string PracticeQuestion = "Leave this practice? It counts for nothing.";

    public GameMechanic? gameMechanic;

    /// <summary>The confirm box over the board, with its own backdrop; layout.</summary>
    public SceneObject? confirmBox;

    /// <summary>The question's text; layout.</summary>
    public UiText? txtQuestion;

    /// <summary>The LEAVE button of the board itself; hidden once the hack is over; layout.</summary>
    public SceneObject? leaveButton;

    public AudioManagerHandler? audioManagerHandler;

    /// <summary>The rules card: an Escape that closes it is not a wish to leave; layout.</summary>
    public PasswordCard? passwordCard;

    private bool left;

    /// <summary>The question is on screen: keys and clicks meant for the board do nothing.</summary>
    public bool IsAsking => confirmBox != null && confirmBox.ActiveSelf;

    private bool Playing => gameMechanic is { IsAlive: true, isGameOver: false } && !left;

    protected override void OnCreated() => confirmBox?.SetActive(false);

    protected override void OnFrame()
    {
        if (!World.Input.WentDown(InputKey.Escape) || passwordCard is { HoldsEscape: true })
        {
            return;
        }

        if (IsAsking)
        {
            Stay();
        }
        else
        {
            Ask();
        }
    }

    /// <summary>Opens the question; only while the hack is still being played.</summary>
    public void Ask()
    {
        if (!Playing || IsAsking)
        {
            return;
        }

        audioManagerHandler?.PlayDefaultSelect();
        UiText.Set(txtQuestion, gameMechanic!.isPractice ? PracticeQuestion : Question);
        confirmBox?.SetActive(true);
    }

    /// <summary>Closes the question; the hack goes on.</summary>
    public void Stay()
    {
        if (!IsAsking)
        {
            return;
        }

        audioManagerHandler?.PlayDefaultClose();
        confirmBox?.SetActive(false);
    }

    /// <summary>Ends the hack as failed and goes home: the outcome, the end-of-hack save, then "Main" through the loader.</summary>
    public void Leave()
    {
        var game = gameMechanic;
        if (!Playing || game == null)
        {
            return;
        }

        left = true;
        audioManagerHandler?.PlayDefaultButton();
        confirmBox?.SetActive(false);

        // the countdown and the keys stop here, as at any end of a hack
        game.isGameOver = true;
        game.endedAs = HackOutcome.Left;
        var carrier = SceneDistributer.GetSingleton();
        if (carrier != null)
        {
            carrier.PACKAGE.isSuccessfulHacking = false;
        }

        Log.Info("Hack left");
        game.onHackEnd.Invoke();
        game.GoToMainScene();
    }

    /// <summary>Wired to the end of the hack: the question goes, and so does the board's LEAVE.</summary>
    public void OnHackEnded()
    {
        confirmBox?.SetActive(false);
        leaveButton?.SetActive(false);
    }
}
