using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Generators;

/// <summary>"Main" with only the generators' managers, and the save they keep.</summary>
public abstract class GeneratorsTestBase : GameTestBase
{
    protected const string Key = "generatorKey1";

    protected static JobGeneratorsManager Manager => JobGeneratorsManager.instance!;

    protected static SaveSettings Settings => AppManager.instance!.saveSettings!;

    protected static JobGenerator Gen(string id) => Manager.listAllGenerators.Single(g => g.generatorID == id);

    /// <summary>The "Main" scene's managers; <paramref name="seed"/> first writes the store they will find.</summary>
    protected void OpenMain(Action<SaveSettings>? seed = null)
    {
        if (seed != null)
        {
            // the app's settings exist only once an AppManager is made; this one goes with the scene change
            World.Build(() => World.CreateObject("seeding").Add<AppManager>());
            seed(Settings);
        }

        World.Scenes.Register(SceneNames.Main, w =>
        {
            w.CreateObject("AppManager").Add<AppManager>();
            GeneratorsManagers.AddManager(w);
        });
        World.Scenes.LoadNow(SceneNames.Main);
    }
}
