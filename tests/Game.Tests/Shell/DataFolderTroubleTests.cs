using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Shell;

/// <summary>Pictures and saves in a data folder that holds earlier files or refuses writes.</summary>
public sealed class DataFolderTroubleTests : GameTestBase
{
    private int Count(string start) => Host.LogSink.Messages.Count(m => m.StartsWith(start, StringComparison.Ordinal));

    [Fact]
    public void F9_numbers_on_from_the_shots_already_in_the_folder_and_overwrites_none()
    {
        World.Scenes.LoadNow(SceneNames.Main);
        // shots of an earlier run
        File.WriteAllText(Path.Combine(DataFolder, "shot-1.png"), "first run");
        File.WriteAllText(Path.Combine(DataFolder, "shot-4.png"), "first run");

        Host.PressKeys(AutomationAid.ShotKey);
        Host.StepFrames(2);
        Host.PressKeys(AutomationAid.ShotKey);
        Host.StepFrames(2);

        Assert.Equal("first run", File.ReadAllText(Path.Combine(DataFolder, "shot-1.png")));
        Assert.Equal("first run", File.ReadAllText(Path.Combine(DataFolder, "shot-4.png")));
        Assert.True(Png.ReadSize(Path.Combine(DataFolder, "shot-5.png")).Width > 0);
        Assert.True(Png.ReadSize(Path.Combine(DataFolder, "shot-6.png")).Width > 0);
        Assert.Equal(2, Count("Shot of Main saved " + DataFolder));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_retried_quietly_and_the_player_is_told_once_why()
    {
        World.Scenes.LoadNow(SceneNames.Main);
        Host.StepFrames(5);
        // a folder where the temporary file of the preferences goes: every write of them fails
        var blocker = Path.Combine(DataFolder, PreferenceStorage.FileName + SafeFile.TempSuffix);
        Directory.CreateDirectory(blocker);
        World.Prefs.SetString("probe", "1");

        Host.StepSeconds(2);

        Assert.Equal(1, Count("Could not write " + World.Prefs.FilePath));
        Assert.Equal(1, Count("Told the player: " + SaveProblemNotice.Lead));
        var notice = World.FindScript<ShareNotice>()!;
        Assert.StartsWith(SaveProblemNotice.Lead, notice.text, StringComparison.Ordinal);
        Assert.True(notice.IsShown);
        Assert.Contains(World.Overlay.Commands, c => c.Text == notice.text);

        // the trouble goes on across a scene load: still once, and the log hears of it once a minute
        World.Scenes.LoadNow(SceneNames.Main);
        Host.StepSeconds(90);
        Assert.Equal(1, Count("Told the player: "));
        Assert.Equal(2, Count("Could not write " + World.Prefs.FilePath));

        // once the folder takes writes again, the pending change is written
        Directory.Delete(blocker);
        Host.StepSeconds(61);
        Assert.Equal("1", new PreferenceStorage(DataFolder, new Log(), () => World.Clock.Now).GetString("probe"));
        Assert.False(World.Prefs.IsDirty);
    }
}
