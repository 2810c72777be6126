using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Generators;

/// <summary>A ready target is the player's to hack: it is kept as soon as it is made, and never one with nothing to break.</summary>
public sealed class ReadyTargetTests : GeneratorsTestBase
{
    private static string Facts(Job? job) =>
        job == null ? "none" : string.Join("|", job.Name, job.Lastname, job.Birthdate, job.Occupation, job.Joker, job.Password, job.jobValue);

    [Fact]
    public void Leaving_main_and_coming_back_keeps_every_ready_target()
    {
        OpenMain();
        // the first two are ready at once; the expert one turns ready while "Main" is open
        Host.Clock.Advance(TimeSpan.FromMinutes(3) + TimeSpan.FromSeconds(2));
        Host.StepSeconds(1.1);
        var ready = new[] { "gen_easy", "gen_normal", "gen_hard" };
        Assert.All(ready, id => Assert.True(Gen(id).isReady));
        var before = ready.Select(id => Facts(Gen(id).currentJob)).ToList();

        // after the rain, the tutorial, a quest hack: "Main" is built again and reads the save
        for (var visit = 0; visit < 3; visit++)
        {
            World.Scenes.LoadNow(SceneNames.Main);
            Host.StepSeconds(1.1);
            Assert.Equal(before, ready.Select(id => Facts(Gen(id).currentJob)));
        }

        // and the game killed without its quit save keeps them too
        var saved = World.Saves.Load<JobGenerator>(Key, Settings)!;
        Assert.Equal(before, ready.Select(id => Facts(saved.Single(g => g.generatorID == id).currentJob)));
    }

    public static TheoryData<string, string, bool, string> TargetsWithNothingToBreak => new()
    {
        // a saved slot with a difficulty outside the five could never make a password: set aside and made anew
        // from the table (the basic slot is ready at once, with a real target)
        { "Basic", "fresh", true, "its difficulty 'Basic' is not one of the five" },
        { "", "fresh", true, "its difficulty '' is not one of the five" },
        { "Basic", "ready, empty password", true, "its difficulty 'Basic' is not one of the five" },
        // a saved ready slot whose target has no password waits again and makes a real one
        { "basic", "ready, empty password", true, "was ready without a usable target" },
    };

    [Theory]
    [MemberData(nameof(TargetsWithNothingToBreak))]
    public void A_target_with_an_empty_password_is_refused_where_it_is_made_or_loaded(string difficulty, string saved, bool readyAfter, string logPart)
    {
        OpenMain(seed: settings =>
        {
            var list = JobGeneratorsManager.DefaultGenerators();
            var easy = list[0];
            easy.passwordDifficulty = difficulty;
            easy.finishTime = DateAndTimeUtils.ConvertToDateAndTime(Host.Clock.Now.AddMinutes(-5));
            if (saved != "fresh")
            {
                easy.firstTimeReady = false;
                easy.isReady = true;
                easy.currentJob = new Job { Name = "Nobody", Password = "", difficulty = difficulty };
            }

            list.Skip(1).ToList().ForEach(g => g.finishTime = DateAndTimeUtils.ConvertToDateAndTime(Host.Clock.Now.AddMinutes(5)));
            World.Saves.Save(Key, list, settings);
        });

        for (var i = 0; i < 4; i++)
        {
            Host.StepSeconds(1.1);
        }

        var gen = Gen("gen_easy");
        Assert.Equal(readyAfter, gen.isReady);
        if (readyAfter)
        {
            Assert.NotEmpty(gen.currentJob!.Password);
        }
        else
        {
            Assert.Null(gen.currentJob);
        }

        Assert.Single(Host.LogSink.Messages, m => m.Contains(logPart, StringComparison.Ordinal));
        Assert.Equal("basic", gen.passwordDifficulty);
        var setAside = World.Saves.Load<JobGenerator>(Key + ".damaged", Settings);
        Assert.Equal(difficulty == "basic" ? 0 : 1, setAside?.Count ?? 0);
        Assert.All(World.Saves.Load<JobGenerator>(Key, Settings)!, g => Assert.False(g.isReady && JobGeneratorsManager.IsUnusableTarget(g.currentJob)));
        Assert.Equal(0, World.ExceptionCount);
    }
}
