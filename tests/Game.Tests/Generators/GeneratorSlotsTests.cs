/*
 * Checks the life of the five target generators: made on a first run, counting down on the device
 * clock, ready with a target, restarted, saved and loaded again. OpenMain brings up the manager,
 * optionally after a callback has written a save. The tests then move Host.Clock and either call
 * Check or step frames until the once-a-second check runs. Moving the clock changes no generator
 * by itself; a check must follow. Later tests load damaged saves, make target creation fail, and
 * look at which lists are written at quit.
 */
using System.Text.Json;
using PassBreaker.Engine;
using static PassBreaker.Game.Tests.Generators.WordListFixture;

namespace PassBreaker.Game.Tests.Generators;

public class GeneratorSlotsTests : GeneratorsTestBase
{
    /// <summary>
    /// Where unreadable saved generators are put; the manager's own list stays under Key.
    /// </summary>
    private const string AsideKey = "generatorKey1.damaged";

    /// <summary>
    /// Slot order, with waits of one to five minutes. Lists are compared with it in order, so a
    /// generator in the wrong place fails.
    /// </summary>
    private static readonly string[] Ids = ["gen_easy", "gen_normal", "gen_hard", "gen_novi", "gen_nov2"];

    private readonly DateTime start;

    public GeneratorSlotsTests()
    {
        // The base constructor has already made the host, so this is the clock before any test
        // moves it. Expected finish times count from here.
        start = Host.Clock.Now;
    }

    /// <summary>
    /// Reads the stored list, not the manager's, to show what a restart would find.
    /// </summary>
    private List<JobGenerator>? Saved() => World.Saves.Load<JobGenerator>(Key, Settings);

    /// <summary>
    /// Runs one check directly, without waiting for frames to reach the next one.
    /// </summary>
    private static void Check() => Manager.UpdateAllJobGenerators();

    /// <summary>
    /// Sets the clock relative to start, not to its present time, so calls do not add up. Negative
    /// values go before the start.
    /// </summary>
    private void SetClock(double secondsFromStart) => Host.Clock.Now = start.AddSeconds(secondsFromStart);

    [Fact]
    public void First_run_makes_the_five_readies_basic_and_intermediate_and_saves_their_targets()
    {
        OpenMain();

        Assert.Equal(Ids, Manager.listAllGenerators.Select(g => g.generatorID));
        Assert.Equal(
            ["Basic Generator", "Intermediate Generator", "Expert Generator", "Master Generator", "Grand Master Generator"],
            Manager.listAllGenerators.Select(g => g.generatorName));
        Assert.Equal([1, 2, 3, 4, 5], Manager.listAllGenerators.Select(g => (int)DateAndTimeUtils.ConvertToTimeSpan(g.waitSpan!).TotalMinutes));
        Assert.Equal(["basic", "intermediate", "expert", "master", "grandmaster"], Manager.listAllGenerators.Select(g => g.passwordDifficulty));

        foreach (var id in new[] { "gen_easy", "gen_normal" })
        {
            Assert.True(Gen(id).isReady);
            // The flag gives a generator its first target without a wait and must be spent by
            // doing so, or a restart would be ready at once.
            Assert.False(Gen(id).firstTimeReady);
            Assert.Equal(Gen(id).passwordDifficulty, Gen(id).currentJob!.difficulty);
            Assert.NotEmpty(Gen(id).currentJob!.Password);
        }

        // The other three have neither readiness nor a target until their waits pass.
        Assert.All(Ids[2..], id => Assert.True(!Gen(id).isReady && Gen(id).currentJob == null));

        // written at once, and again as the first check hands out the two targets: the save holds them
        var saved = Saved()!;
        Assert.Equal(Ids, saved.Select(g => g.generatorID));
        Assert.All(saved, g => Assert.False(g.firstTimeReady));
        Assert.Equal([true, true, false, false, false], saved.Select(g => g.isReady));
        Assert.Equal(
            Manager.listAllGenerators.Select(g => g.currentJob?.Password),
            saved.Select(g => g.currentJob?.Password));
    }

    [Fact]
    public void Expert_turns_ready_at_the_first_once_a_second_check_after_three_minutes()
    {
        OpenMain();

        // The wait is measured on the device clock, while stepping 1.1 seconds of frames lets the
        // once-a-second check run. The two are moved separately.
        Host.Clock.Advance(TimeSpan.FromMinutes(3));
        Host.StepSeconds(1.1);
        Assert.False(Gen("gen_hard").isReady); // exactly zero left waits

        Host.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.False(Gen("gen_hard").isReady); // only the check readies it
        Host.StepSeconds(1.1);

        Assert.True(Gen("gen_hard").isReady);
        Assert.Equal("expert", Gen("gen_hard").currentJob!.difficulty);
        Assert.True(Gen("gen_hard").currentJob!.hasJoker);
        Assert.False(Gen("gen_novi").isReady);
        Assert.Equal(0, World.ExceptionCount);
    }

    /// <summary>
    /// The expert wait is 180 seconds, so at 115 there are 65 left and progress is 115 / 180. At
    /// 90.5 the remaining 89.5 is cut to 00:01:29. An hour back leaves 3780 seconds and progress 1
    /// - 21 = -20. A day and a minute back shows 00:04:00, as the text drops whole days. At 270 the
    /// wait is 90 seconds overdue; the text shows that without a sign.
    /// </summary>
    [Theory]
    [InlineData(0, "00:03:00", 0.0, false)]
    [InlineData(115, "00:01:05", 115 / 180.0, false)]
    [InlineData(90.5, "00:01:29", 90.5 / 180.0, false)]
    [InlineData(180, "00:00:00", 1.0, false)]
    [InlineData(-3600, "01:03:00", 1 - (3780 / 180.0), false)]
    [InlineData(-86400 - 60, "00:04:00", 1 - ((86400 + 240) / 180.0), false)]
    [InlineData(270, "00:01:30", 1.5, true)]
    public void Time_text_and_progress_follow_the_device_clock_both_ways(double clockSeconds, string text, double progress, bool ready)
    {
        OpenMain();
        SetClock(clockSeconds);
        Check();

        var hard = Gen("gen_hard");
        Assert.Equal(text, hard.timeText);
        Assert.Equal(progress, hard.progress, 1e-3);
        Assert.Equal(ready, hard.isReady);
    }

    [Fact]
    public void Moving_the_clock_back_delays_readiness_by_as_much_and_moving_it_forward_readies_at_once()
    {
        OpenMain();
        Host.Clock.Advance(TimeSpan.FromHours(-1));
        Host.StepSeconds(1.1);
        Assert.True(Gen("gen_hard").progress < 0);

        // The clock is still about 57 minutes before the start, so three minutes and a second do
        // not complete the wait.
        Host.Clock.Advance(TimeSpan.FromMinutes(3) + TimeSpan.FromSeconds(1));
        Check();
        Assert.False(Gen("gen_hard").isReady);

        // This cancels the hour taken away, leaving the clock just past the three-minute finish.
        Host.Clock.Advance(TimeSpan.FromHours(1));
        Check();
        Assert.True(Gen("gen_hard").isReady);

        // forward past every finish: the rest are ready at the next check
        Host.Clock.Advance(TimeSpan.FromDays(2));
        Host.StepSeconds(1.1);
        Assert.All(Manager.listAllGenerators, g => Assert.True(g.isReady && g.currentJob != null));
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_ready_generator_keeps_its_target_text_and_progress_until_restarted()
    {
        OpenMain();
        SetClock(200);
        Check();
        var hard = Gen("gen_hard");
        var (job, text, progress) = (hard.currentJob, hard.timeText, hard.progress);

        // The clock goes later, before the start, just after it and beyond a day. None of these
        // may touch a generator that is already ready.
        foreach (var seconds in new[] { 400.0, -7200, 10, 90_000 })
        {
            SetClock(seconds);
            Check();
            Assert.Same(job, hard.currentJob);
            Assert.Equal(text, hard.timeText);
            Assert.Equal(progress, hard.progress);
        }
    }

    [Fact]
    public void Restarting_a_ready_generator_drops_its_target_and_waits_its_span_from_now()
    {
        OpenMain();
        var easy = Gen("gen_easy");
        Host.Clock.Now = new DateTime(2026, 3, 1, 23, 59, 30, 700);

        Manager.StartGenerator(easy);

        Assert.False(easy.isReady);
        Assert.Null(easy.currentJob);
        // one minute on, across midnight and without the fraction of a second
        Assert.Equal(new DateTime(2026, 3, 2, 0, 0, 30), DateAndTimeUtils.ConvertToDateTime(easy.finishTime!));

        Check();
        Assert.False(easy.isReady); // firstTimeReady is spent
        // The finish lost the clock's 0.7 seconds, so 59.3 remain, shown as 59. Progress is 0.7 /
        // 60, about 0.012, which fits the range below.
        Assert.Equal("00:00:59", easy.timeText);
        Assert.InRange(easy.progress, 0f, 0.02f);
    }

    [Fact]
    public void A_restart_of_the_game_restores_the_same_targets_and_waits()
    {
        OpenMain();
        // At 200 seconds the expert's 180 have passed but the master's 240 have not, which gives
        // the list a mix of ready and waiting.
        SetClock(200);
        Check();
        Manager.StartGenerator(Gen("gen_easy"));
        Manager.SaveAllGenerators();
        // Finish times are turned into DateTime values so that they compare by value; password and
        // name stand for the whole target.
        var before = Manager.listAllGenerators.Select(g => (g.generatorID, g.isReady, g.currentJob?.Password, g.currentJob?.Name, Finish: DateAndTimeUtils.ConvertToDateTime(g.finishTime!))).ToList();

        Restart();
        OpenMain();

        var after = Manager.listAllGenerators.Select(g => (g.generatorID, g.isReady, g.currentJob?.Password, g.currentJob?.Name, Finish: DateAndTimeUtils.ConvertToDateTime(g.finishTime!))).ToList();
        Assert.Equal(before, after);
        Assert.Equal([false, true, true, false, false], after.Select(g => g.isReady));
    }

    [Fact]
    public void A_saved_finish_an_hour_past_readies_at_the_first_check_and_first_time_ready_fires_once()
    {
        var hourAgo = DateAndTimeUtils.ConvertToDateAndTime(start.AddHours(-1));
        OpenMain(seed: settings =>
        {
            var list = JobGeneratorsManager.DefaultGenerators();
            list.ForEach(g => g.finishTime = hourAgo);
            // One generator still has its first-time flag although its wait is over, so both
            // reasons to be ready meet in one check.
            list.ForEach(g => g.firstTimeReady = g.generatorID == "gen_easy");
            World.Saves.Save(Key, list, settings);
        });

        Assert.All(Manager.listAllGenerators, g => Assert.True(g.isReady && !g.firstTimeReady && g.currentJob != null));
        // Progress is not capped at 1: the finish is 3600 seconds past on a 180-second wait, so 1
        // + 20 = 21.
        Assert.Equal(1 + (3600 / 180.0), Gen("gen_hard").progress, 1e-4);

        var easyTarget = Gen("gen_easy").currentJob;
        Check();
        // A second check must not replace the target, which it would if the flag were still set.
        Assert.Same(easyTarget, Gen("gen_easy").currentJob);
    }

    /// <summary>
    /// Each row holds a saved element and a phrase its log message must contain. The faults are
    /// impossible or missing finish times, a zero or overflowing wait, a field of the wrong type,
    /// no id, an id already used by an earlier element, and values that are not objects.
    /// </summary>
    public static TheoryData<string, string> DamagedGenerators => new()
    {
        { """{"generatorID":"gen_hard","waitSpan":{"minutes":3},"finishTime":{"day":1,"month":13,"year":2026}}""", "finish time" },
        { """{"generatorID":"gen_hard","waitSpan":{"minutes":3},"finishTime":{"day":31,"month":4,"year":2026}}""", "finish time" },
        { """{"generatorID":"gen_hard","waitSpan":{"minutes":3},"finishTime":null}""", "finish time" },
        { """{"generatorID":"gen_hard","waitSpan":{},"finishTime":{"day":1,"month":1,"year":2026}}""", "waiting span" },
        { """{"generatorID":"gen_hard","waitSpan":{"hour":2147483647},"finishTime":{"day":1,"month":1,"year":2026}}""", "waiting span" },
        { """{"generatorID":"gen_hard","isReady":"yes"}""", "cannot be read" },
        { """{"generatorName":"Expert Generator"}""", "no generatorID" },
        { """{"generatorID":"gen_easy","passwordDifficulty":"basic","waitSpan":{"minutes":1},"finishTime":{"day":1,"month":1,"year":2026}}""", "appears before" },
        { "42", "cannot be read" },
        { "null", "empty" },
    };

    [Theory]
    [MemberData(nameof(DamagedGenerators))]
    public void A_damaged_saved_generator_is_set_aside_and_the_rest_loads(string damaged, string reason)
    {
        OpenMain(seed: settings =>
        {
            var easy = JobGeneratorsManager.DefaultGenerators()[0];
            easy.finishTime = DateAndTimeUtils.ConvertToDateAndTime(start.AddSeconds(30));
            // Ready with 30 seconds still to go, so a load that worked readiness out again from
            // the time would lose this target.
            easy.isReady = true;
            easy.currentJob = new Job { Name = "Kept", Password = "kept1" };
            var grand = JobGeneratorsManager.DefaultGenerators()[4];
            grand.finishTime = DateAndTimeUtils.ConvertToDateAndTime(start.AddMinutes(10));
            // the damaged one stands between two good ones, and the slots made anew go back to their places
            var elements = new[] { PlainJson.ToJson(easy), damaged, PlainJson.ToJson(grand) }.Select(j => JsonDocument.Parse(j).RootElement).ToList();
            World.Saves.Save(Key, elements, settings);
        });

        Assert.Equal(Ids, Manager.listAllGenerators.Select(g => g.generatorID));
        // When the damaged element repeats gen_easy, the first one in the list wins.
        Assert.Equal("kept1", Gen("gen_easy").currentJob!.Password);
        Assert.Equal(start.AddSeconds(30), DateAndTimeUtils.ConvertToDateTime(Gen("gen_easy").finishTime!));
        Assert.Equal(start.AddMinutes(10), DateAndTimeUtils.ConvertToDateTime(Gen("gen_nov2").finishTime!));
        // made anew: a fresh three-minute wait
        Assert.False(Gen("gen_hard").isReady);
        Assert.Equal(start.AddMinutes(3), DateAndTimeUtils.ConvertToDateTime(Gen("gen_hard").finishTime!));
        // This generator was absent from the save, so it is made anew and is ready at the first
        // check, as on a first run.
        Assert.True(Gen("gen_normal").isReady);

        Assert.True(Host.LogSink.ContainsPart("set aside"));
        Assert.True(Host.LogSink.ContainsPart(reason));
        var aside = World.Saves.Load<JsonElement>(AsideKey, Settings)!;
        // The raw JSON is compared, so the element must be kept exactly as it was found.
        Assert.Equal(JsonDocument.Parse(damaged).RootElement.GetRawText(), Assert.Single(aside).GetRawText());
        // the repaired list replaces the damaged one
        Assert.Equal(Ids, Saved()!.Select(g => g.generatorID));
        Assert.Equal(0, World.ExceptionCount);
    }

    /// <summary>
    /// An entry that can be read but is not a list is kept aside. An empty list has nothing to
    /// keep, and the cut-off document has no entry that can be read.
    /// </summary>
    [Theory]
    [InlineData("""{"generatorKey1":{"generators":[]}}""", true, "not a list")]
    [InlineData("""{"generatorKey1":"gen_easy"}""", true, "not a list")]
    [InlineData("""{"generatorKey1":[] }""", false, "gen_nov2 was missing")]
    [InlineData("""{"generatorKey1":[{"generatorID":"gen_easy",""", false, "Damaged save")]
    public void An_entry_of_the_wrong_shape_is_kept_aside_and_the_five_start_again(string document, bool keptAside, string logPart)
    {
        // Writes the raw text where the save store keeps its document, since saving through the
        // store could not produce these shapes.
        OpenMain(seed: settings => World.Prefs.SetString(settings.FileName, document));

        Assert.Equal(Ids, Manager.listAllGenerators.Select(g => g.generatorID));
        Assert.True(Gen("gen_easy").isReady);
        Assert.False(Gen("gen_hard").isReady);
        Assert.Equal(Ids, Saved()!.Select(g => g.generatorID));
        Assert.Equal(0, World.ExceptionCount);

        Assert.True(Host.LogSink.ContainsPart(logPart));
        var aside = World.Saves.Load<JsonElement>(AsideKey, Settings);
        if (keptAside)
        {
            using var original = JsonDocument.Parse(document);
            Assert.Equal(original.RootElement.GetProperty(Key).GetRawText(), Assert.Single(aside!).GetRawText());
        }
        else
        {
            Assert.Null(aside);
        }
    }

    [Fact]
    public void A_target_that_cannot_be_made_is_logged_once_and_the_generator_keeps_waiting()
    {
        // Built by hand instead of with OpenMain, so that the surname list is already empty when
        // the first check runs.
        World.Build(() => World.CreateObject("AppManager").Add<AppManager>());
        World.Build(() => World.CreateObject("generators").Add<JobGeneratorsManager>(m => m.LastContainer = new StringContainer()));

        // Each round lets at least one check run, so the failure repeats while the log must hold a
        // single message for it.
        for (var i = 0; i < 5; i++)
        {
            Host.StepSeconds(1.1);
        }

        Assert.All(Manager.listAllGenerators, g => Assert.False(g.isReady));
        // A failed attempt must not spend the flag, or the generator would have to wait before
        // trying again.
        Assert.True(Gen("gen_easy").firstTimeReady);
        Assert.Single(Host.LogSink.Messages, m => m.StartsWith("Generator gen_easy could not make a target", StringComparison.Ordinal));
        Assert.Equal(0, World.ExceptionCount);

        Manager.LastContainer = Names("Evans");
        // With a name available, the next check makes the target; no restart is needed.
        Host.StepSeconds(1.1);
        Assert.Equal("Evans", Gen("gen_easy").currentJob!.Lastname);
        Assert.False(Gen("gen_easy").firstTimeReady);
    }

    [Fact]
    public void Only_the_registered_manager_saves_at_quit()
    {
        OpenMain();
        var copy = World.Build(() => World.CreateObject("copy").Add<JobGeneratorsManager>());
        // The first manager stays the registered one, so Manager below still means that one and
        // not the copy.
        Assert.NotSame(copy, JobGeneratorsManager.GetInstance());

        Manager.StartGenerator(Gen("gen_easy"));
        Host.Quit();

        // The first save holds gen_easy as ready. A write by the copy could bring that back and
        // lose the restart.
        Assert.False(Saved()!.Single(g => g.generatorID == "gen_easy").isReady);
    }

    [Fact]
    public void Quit_writes_the_list_only_when_a_wait_or_a_target_changed_since_the_last_save()
    {
        OpenMain();
        // Leaves nothing unsaved, so any write at quit would come from the check that follows.
        Manager.SaveAllGenerators();
        // only the countdown moves: nothing a restart could not work out again
        SetClock(30);
        Check();
        var prefsFile = World.Prefs.FilePath;
        // A marker text that a save of the list would replace.
        File.WriteAllText(prefsFile, "{}");

        // another copy on the same folder wrote meanwhile; quitting this one must not overwrite it
        Host.Quit();
        Assert.Equal("{}", File.ReadAllText(prefsFile));

        Restart();
        OpenMain();
        Manager.SaveAllGenerators();
        // A restart changes a wait and drops a target, so this time quitting has something to
        // write.
        Manager.StartGenerator(Gen("gen_easy"));
        Host.Quit();
        Assert.False(Saved()!.Single(g => g.generatorID == "gen_easy").isReady);
        Assert.NotEqual("{}", File.ReadAllText(prefsFile));
    }

    [Fact]
    public void The_check_goes_on_after_the_manager_is_switched_off_and_on()
    {
        OpenMain();
        // Switching an object off can stop work that runs over frames; the check must start again
        // once the object is back on.
        Manager.Object.SetActive(false);
        Host.StepFrame();
        Manager.Object.SetActive(true);

        // One second past the expert's wait, set after switching back on, so a check from before
        // cannot have readied it.
        SetClock(181);
        Host.StepSeconds(1.1);
        Assert.True(Gen("gen_hard").isReady);
    }
}
