using PassBreaker.Engine;

/// <summary>What the home screen leaves in the package when the player asks for the tutorial.</summary>
public class TutorialViewState : BaseViewState
{
}

/// <summary>
/// Switches the hacking screen into a tutorial run when the package holds a <see cref="TutorialViewState"/>:
/// the tutorial's objects come on, the objects it replaces go off, the script's own keys are left to it, and the
/// hack runs as practice (no countdown, nothing counted).
/// </summary>
public class TutorialRun : SceneScript
{
    /// <summary>Shown only in a tutorial run; layout.</summary>
    public List<SceneObject> listTutorialObjects = new();

    /// <summary>Hidden in a tutorial run, where the tutorial stands in their place; layout.</summary>
    public List<SceneObject> listHiddenInTutorial = new();

    public PhysicalKeyboard? physicalKeyboard;

    /// <summary>Runs without a countdown and counts for nothing in a tutorial run.</summary>
    public GameMechanic? gameMechanic;

    /// <summary>The hack console's skip: Space belongs to the script in a tutorial run, a click still skips.</summary>
    public TypingSkip? consoleSkip;

    public bool isTutorial;

    /// <summary>Opens the hacking screen on the built-in target with the tutorial running.</summary>
    public static void OpenTutorial()
    {
        var carrier = SceneDistributer.GetSingleton();
        if (carrier == null)
        {
            GameStatics.World?.Log.Info("SceneDistributer doesn't exist");
            return;
        }

        // no job: the hacking screen falls back to the target the script talks about
        carrier.PACKAGE.instanceJob = null;
        carrier.PACKAGE.instanceViewState = new TutorialViewState();
        SceneLoaderHandler.GetInstance()?.LoadScene(SceneNames.Game);
    }

    protected override void OnCreated()
    {
        isTutorial = SceneDistributer.GetSingleton()?.PACKAGE.instanceViewState is TutorialViewState;
        foreach (var o in listTutorialObjects)
        {
            o.SetActive(isTutorial);
        }

        foreach (var o in listHiddenInTutorial)
        {
            o.SetActive(!isTutorial);
        }

        if (physicalKeyboard != null)
        {
            physicalKeyboard.tutorialOwnsKeys = isTutorial;
        }

        if (consoleSkip != null)
        {
            consoleSkip.skipOnSpace = !isTutorial;
        }

        // a practice opened from JOBS is untimed too; only the tutorial turns it on here
        if (gameMechanic != null && isTutorial)
        {
            gameMechanic.isPractice = true;
        }
    }
}
