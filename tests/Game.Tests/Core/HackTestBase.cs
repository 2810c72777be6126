using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Core;

/// <summary>Starts the run in "Main" and reaches the hacking screen the way a player does.</summary>
public abstract class HackTestBase : GameTestBase
{
    protected HackTestBase()
    {
    }

    protected HackTestBase(HeadlessOptions options)
        : base(options)
    {
    }

    protected GameMechanic Game => World.FindScript<GameMechanic>() ?? throw new InvalidOperationException("no hacking screen");

    protected static SceneDistributer Carrier => SceneDistributer.GetSingleton()!;

    /// <summary>The slots' texts as one string.</summary>
    protected string Row => string.Concat(Game.listGUIPass.Select(s => s.txtChar!.Text));

    protected static Job Target(string difficulty, string password = "john1991", bool hasJoker = false) => new()
    {
        Name = "John",
        Lastname = "Smith",
        Birthdate = "11/05/1991",
        Joker = "pizza",
        JokerLabel = "Favorite Meal",
        hasJoker = hasJoker,
        Password = password,
        difficulty = difficulty,
    };

    protected void StartAtMain()
    {
        World.Scenes.LoadNow(SceneNames.Main);
        Host.StepFrame();
    }

    /// <summary>From "Main", hands the target over (none: the built-in one) and loads the board through the scene loader.</summary>
    protected void EnterGame(Job? job = null)
    {
        if (World.Scenes.ActiveScene != SceneNames.Main)
        {
            StartAtMain();
        }

        if (job != null)
        {
            Carrier.DuplicateJobAndSend(job);
        }

        // the JOBS panel's HACK would hand over a generator's target instead
        SceneLoaderHandler.GetInstance()!.LoadScene(SceneNames.Game);
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Game && !SceneLoader.GetSingleton()!.IsOverlayShown, 60));
        Host.StepFrame();
    }

    /// <summary>Presses the end panel's way out and waits until "Main" is in place and the overlay gone.</summary>
    protected void BackToMain()
    {
        Host.Press("btnMainMenu");
        Host.StepSeconds(0.3);
        Assert.Equal(SceneNames.Game, World.Scenes.ActiveScene);
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Main && !SceneLoader.GetSingleton()!.IsOverlayShown, 60));
        Host.StepFrame();
    }

    protected string KeyFace(string key) => Game.dict_Keys[key].refImage!.Sprite?.Name ?? "";

    protected string SlotFace(int i) => Game.listGUIPass[i].bgImage!.Sprite?.Name ?? "";

    /// <summary>Taps on-screen keys, one press per frame.</summary>
    protected void Tap(string keys)
    {
        foreach (var c in keys)
        {
            Host.Press(Game.keysContainer!.Find(c.ToString())!);
        }
    }

    protected void TapKey(string name) => Host.Press(Game.keysContainer!.Find(name)!);

    protected void Submit(string row)
    {
        Host.Type(row);
        Host.PressKeys(InputKey.Enter);
    }

    protected void StepUntilConsoleIdle() =>
        Assert.True(Host.StepUntil(() => !Game.consoleText!.isPrinting, 2000));
}
