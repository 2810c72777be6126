using PassBreaker.Engine;
using PassBreaker.Game.Tests.Core;

namespace PassBreaker.Game.Tests.Generators;

/// <summary>Targets' faces on the JOBS panel: one per person, kept by the person.</summary>
public sealed class FacesTests : HackTestBase
{
    public FacesTests()
        : base(new HeadlessOptions { FrameSeconds = 0.05 })
    {
    }

    private static JobGeneratorsManager Manager => JobGeneratorsManager.instance!;

    private GenView View => World.FindScript<GenView>()!;

    private FaceTraits? RowFace(string id) => View.linksGenerators[id].gui.imgAvatar!.Sprite?.Face;

    [Fact]
    public void Twenty_random_targets_show_at_least_fifteen_faces()
    {
        StartAtMain();
        var generator = Manager.listAllGenerators[0];
        var faces = new List<FaceTraits>();
        for (var i = 0; i < 20; i++)
        {
            // each target shown on the row as the player would see it
            generator.currentJob = Manager.GenerateJob(generator);
            View.RepaintGUI();
            faces.Add(Assert.IsType<FaceTraits>(RowFace(generator.generatorID!)));
        }

        Assert.True(faces.Distinct().Count() >= 15, string.Join("\n", faces));
        // and not only in a detail: at a glance, by skin, hair and backdrop
        Assert.True(faces.Select(f => (f.Skin, f.Hair, f.HairColour, f.Background)).Distinct().Count() >= 15);
    }

    [Fact]
    public void A_target_keeps_its_face_across_tabs_a_hack_and_a_restart()
    {
        StartAtMain();
        var ids = new[] { "gen_easy", "gen_normal" };
        var before = ids.Select(RowFace).ToList();
        Assert.All(before, f => Assert.NotNull(f));
        Assert.NotEqual(before[0], before[1]);

        // the repaint keeps the face it made rather than making it again each second
        var sprite = View.linksGenerators["gen_easy"].gui.imgAvatar!.Sprite;
        Host.StepSeconds(2.1);
        Assert.Same(sprite, View.linksGenerators["gen_easy"].gui.imgAvatar!.Sprite);

        var navigation = World.FindScript<MainNavigation>()!;
        navigation.ShowTab(1, playSound: false);
        Host.StepFrames(3);
        navigation.ShowTab(0, playSound: false);
        Host.StepFrames(3);
        Assert.Equal(before, ids.Select(RowFace));

        // the hacking screen and back: "Main" is built anew
        EnterGame();
        SceneLoaderHandler.GetInstance()!.LoadScene(SceneNames.Main);
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Main && !SceneLoader.GetSingleton()!.IsOverlayShown, 60));
        Host.StepFrame();
        Assert.Equal(before, ids.Select(RowFace));

        Restart();
        StartAtMain();
        Assert.Equal(before, ids.Select(RowFace));
    }

    [Theory]
    [InlineData("Male", GeneratorsTab.AvatarMale)]
    [InlineData("Female", GeneratorsTab.AvatarFemale)]
    public void A_target_with_no_name_to_make_a_face_from_shows_the_plain_avatar_of_its_gender(string gender, string avatar)
    {
        StartAtMain();
        var generator = Manager.listAllGenerators[0];
        generator.currentJob = new Job { Gender = gender, Birthdate = "01/01/1990", Password = "secret" };
        View.RepaintGUI();
        Assert.Equal(avatar, View.linksGenerators[generator.generatorID!].gui.imgAvatar!.Sprite!.Name);
    }
}
