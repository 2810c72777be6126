/*
 * Plays the generators screen on a headless host and compares what the player sees with the state
 * held by JobGeneratorsManager. Two kinds of time are moved: Host.Clock.Advance shifts the device
 * clock that the waits are measured by, while the Step calls run frames so that the manager and
 * GenView can react. View, Gen and RowOf look their objects up on each use, so they find the
 * current ones after a scene change or a restart. Beyond the panel itself, the tests follow a job
 * through Carrier.PACKAGE into the game scene and back, and through saved or corrupted data.
 */
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Core;

namespace PassBreaker.Game.Tests.Generators;

/// <summary>The JOBS panel of "Main" driven as a player does: rows, selection, the target file and HACK.</summary>
public sealed class GeneratorsScreenTests : HackTestBase
{
    /// <summary>
    /// Kept in the order of the manager's list, because the tests slice it: the first two are ready
    /// on a first run and the last three start out waiting.
    /// </summary>
    private static readonly string[] Ids = ["gen_easy", "gen_normal", "gen_hard", "gen_novi", "gen_nov2"];

    /// <summary>
    /// Follows the generator's display name in a waiting row, so the full text reads "Expert
    /// Generator" plus this.
    /// </summary>
    private const string Waiting = " \n finding target's vulnerabilities...";
    private const string Gathering = "gathering information in process....";

    /// <summary>
    /// A frame of 0.05 seconds makes 20 frames a second, so StepFrames(5) plays a quarter of a
    /// second.
    /// </summary>
    public GeneratorsScreenTests()
        : base(new HeadlessOptions { FrameSeconds = 0.05 })
    {
    }

    private GenView View => World.FindScript<GenView>() ?? throw new InvalidOperationException("no generators screen");

    private static JobGeneratorsManager Manager => JobGeneratorsManager.instance!;

    private static JobGenerator Gen(string id) => Manager.listAllGenerators.Single(g => g.generatorID == id);

    private GUIGen RowOf(string id) => View.linksGenerators[id].gui;

    /// <summary>
    /// Reads the state in the hierarchy, so a button under a hidden parent counts as not shown.
    /// </summary>
    private bool HackShown => View.hackBtn!.ActiveInHierarchy;

    /// <summary>
    /// Steps the host until the console has finished, so the caller compares the whole file and not
    /// the part typed so far.
    /// </summary>
    private string Typed()
    {
        Assert.True(Host.StepUntil(() => !View.descriptionConsole!.isPrinting, 2000));
        return View.descriptionConsole!.txtConsole;
    }

    /// <summary>
    /// A person with fixed facts, so that the whole file can be compared letter by letter. Only the
    /// gender and the joker flag vary; the joker's label and word are set even when hasJoker is
    /// false, which shows that the flag decides about the line.
    /// </summary>
    private static Job Fixture(string gender, bool hasJoker) => new()
    {
        Name = "Ada",
        Lastname = "Kowalski",
        Gender = gender,
        Birthdate = "02/03/1980",
        Occupation = "Pilot",
        hasJoker = hasJoker,
        JokerLabel = "Pet Name",
        Joker = "rex",
        Password = "ada1980",
    };

    [Fact]
    public void A_first_run_lists_the_five_selects_basic_and_readies_expert_after_three_minutes()
    {
        StartAtMain();

        // rows in list order, named by their generators, each 120 units under the one before
        Assert.Equal(Ids, View.generatorsContent!.Children.Select(c => c.Name));
        var tops = Ids.Select(id => RowOf(id).Object.WorldRect.Y).ToList();
        Assert.All(tops.Zip(tops.Skip(1)), p => Assert.Equal(120, Math.Abs(p.Second - p.First), 3));

        foreach (var id in Ids[..2])
        {
            var job = Gen(id).currentJob!;
            Assert.Equal("target: " + job.Name + " " + job.Lastname + " \ndifficulty: " + Gen(id).passwordDifficulty, RowOf(id).txtGenerator!.Text);
            Assert.False(RowOf(id).progressBar!.ActiveSelf);
            // the person's own face, of the person's gender
            var face = RowOf(id).imgAvatar!.Sprite!;
            Assert.Equal(SpriteShape.Portrait, face.Shape);
            // The face is computed from the name, last name and birthdate, so the same person gets
            // the same face each time; the gender only picks the build.
            Assert.Equal(FaceTraits.FromSeed(FaceTraits.SeedOf(job.Name, job.Lastname, job.Birthdate), job.Gender == "Male" ? FaceBuild.Masculine : FaceBuild.Feminine), face.Face);
        }

        Assert.NotEqual(RowOf("gen_easy").imgAvatar!.Sprite!.Face, RowOf("gen_normal").imgAvatar!.Sprite!.Face);

        foreach (var (id, name) in new[] { ("gen_hard", "Expert Generator"), ("gen_novi", "Master Generator"), ("gen_nov2", "Grand Master Generator") })
        {
            Assert.Equal(name + Waiting, RowOf(id).txtGenerator!.Text);
            Assert.True(RowOf(id).progressBar!.ActiveInHierarchy);
            Assert.Equal(GeneratorsTab.AvatarNone, RowOf(id).imgAvatar!.Sprite!.Name);
            Assert.Equal(FillStyle.Horizontal, RowOf(id).progressFill!.FillMethod);
        }

        // the first row is selected with its file and HACK at once
        Assert.Same(RowOf("gen_easy"), View.lastSelectedGUI);
        Assert.Equal(GeneratorsTab.SelectedColor, RowOf("gen_easy").ImgBg!.Color);
        Assert.All(Ids[1..], id => Assert.Equal(GeneratorsTab.NormalColor, RowOf(id).ImgBg!.Color));
        Assert.True(HackShown);
        Assert.StartsWith("information gathered for selected target: \n\nName: " + Gen("gen_easy").currentJob!.Name, Typed());

        // the bar fills with the device clock, once a second
        Host.Clock.Advance(TimeSpan.FromSeconds(90));
        Host.StepSeconds(2.1);
        // The expert wait is 180 seconds, so 90 seconds on the clock fill half the bar and leave
        // 00:01:30. The 2.1 seconds of frames before this are there to let the row repaint.
        Assert.Equal(0.5, RowOf("gen_hard").progressFill!.FillAmount, 1);
        Assert.Equal("00:01:30", RowOf("gen_hard").txtTime!.Text);

        // 90 + 91 = 181 seconds, one past the expert wait and still short of the master one, which
        // is checked at the end.
        Host.Clock.Advance(TimeSpan.FromSeconds(91));
        Assert.True(Host.StepUntil(() => Gen("gen_hard").isReady, 40));
        Host.StepSeconds(1.05);
        Assert.StartsWith("target: " + Gen("gen_hard").currentJob!.Name, RowOf("gen_hard").txtGenerator!.Text);
        Assert.False(RowOf("gen_hard").progressBar!.ActiveSelf);
        Assert.NotEqual(GeneratorsTab.AvatarNone, RowOf("gen_hard").imgAvatar!.Sprite!.Name);
        Assert.False(Gen("gen_novi").isReady);
    }

    [Fact]
    public void A_selected_row_that_turns_ready_types_its_file_and_shows_HACK_without_another_click()
    {
        StartAtMain();
        Host.Press("gen_hard");
        Assert.Same(RowOf("gen_hard"), View.lastSelectedGUI);
        Assert.Equal(GeneratorsTab.NormalColor, RowOf("gen_easy").ImgBg!.Color);
        Assert.Equal(Gathering, Typed());
        Assert.False(HackShown);

        // HACK on a waiting row does nothing even if pressed through code
        View.OnHackPress();
        Host.StepFrames(3);
        Assert.Equal(SceneNames.Main, World.Scenes.ActiveScene);
        Assert.Null(Carrier.PACKAGE.instanceJob);

        Host.Clock.Advance(TimeSpan.FromMinutes(3) + TimeSpan.FromSeconds(1));
        Assert.True(Host.StepUntil(() => Gen("gen_hard").isReady, 40));
        // One frame after the generator turns ready is enough for the view to show HACK and start
        // typing, with no wait for the next full second.
        Host.StepFrame();
        Assert.True(HackShown);
        Assert.True(View.descriptionConsole!.isPrinting);
        Assert.Contains("\nPassword difficulty: expert", Typed(), StringComparison.Ordinal);

        // once shown, the file is not typed again by itself
        Host.StepSeconds(2.1);
        Assert.False(View.descriptionConsole.isPrinting);

        // pressing the same row twice keeps it selected and types the file anew
        Host.Press("gen_hard");
        Assert.True(View.descriptionConsole!.isPrinting);
        Assert.Same(RowOf("gen_hard"), View.lastSelectedGUI);
        Assert.Equal(GeneratorsTab.SelectedColor, RowOf("gen_hard").ImgBg!.Color);
        Assert.Contains("\nPassword difficulty: expert", Typed(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_click_on_the_target_file_or_Space_shows_the_rest_of_it_at_once()
    {
        StartAtMain();
        var console = View.descriptionConsole!;
        // Tuple items are evaluated from left to right, so Typed() has run the console to its end
        // before the displayed text is read.
        var typedOut = (Typed(), console.textComponent!.Text);

        foreach (var skip in new Action[] { () => Host.Press("DescriptionPanel"), () => Host.PressKeys(InputKey.Space) })
        {
            // Pressing the row starts the file anew for each way of skipping, and five frames
            // leave it partly typed, so that there is a rest to reveal.
            Host.Press("gen_easy");
            Host.StepFrames(5);
            Assert.True(console.isPrinting);
            skip();
            Assert.False(console.isPrinting);
            Assert.Equal(typedOut, (console.txtConsole, console.textComponent.Text));
            Assert.True(HackShown);
        }
    }

    /// <summary>
    /// Each row holds the gender, the joker flag, the expected face build and the full file.
    /// Kowalski is marked although the password is ada1980, so the mark shows which facts a
    /// password can draw on, not which ones this password did. The joker carries no mark at basic
    /// difficulty.
    /// </summary>
    public static TheoryData<string, bool, FaceBuild?, string> Files => new()
    {
        {
            "Female", false, FaceBuild.Feminine,
            "information gathered for selected target: \n\nName: Ada ●\nLastname: Kowalski ●\nGender: Female\nBirthdate: 02/03/1980 ●\nOccupation: Pilot\nPassword difficulty: basic\n● the password can use it"
        },
        {
            "Male", true, FaceBuild.Masculine,
            "information gathered for selected target: \n\nName: Ada ●\nLastname: Kowalski ●\nGender: Male\nBirthdate: 02/03/1980 ●\nOccupation: Pilot\nPet Name: rex\nPassword difficulty: basic\n● the password can use it"
        },
        // neither: the avatar the row had stays
        {
            "", true, null,
            "information gathered for selected target: \n\nName: Ada ●\nLastname: Kowalski ●\nGender: \nBirthdate: 02/03/1980 ●\nOccupation: Pilot\nPet Name: rex\nPassword difficulty: basic\n● the password can use it"
        },
    };

    /// <summary>
    /// Blanks are dropped at either end, here after "Ada " and before " 5/11/1991", but only in the
    /// text that is built. The job keeps its birthdate with the blank.
    /// </summary>
    [Fact]
    public void A_fact_led_by_a_blank_is_filed_in_line_with_the_others_and_kept_as_it_was()
    {
        var job = new Job { Name = "Ada ", Lastname = "Kowalski", Gender = "Female", Birthdate = " 5/11/1991", Occupation = "Pilot" };

        var file = TargetFile.Text(job, "basic");

        Assert.Contains("\nName: Ada ●\n", file, StringComparison.Ordinal);
        Assert.Contains("\nBirthdate: 5/11/1991 ●\n", file, StringComparison.Ordinal);
        Assert.Equal(" 5/11/1991", job.Birthdate);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_file_has_a_joker_line_only_with_a_joker_and_the_avatar_follows_the_person(string gender, bool hasJoker, FaceBuild? build, string file)
    {
        StartAtMain();
        // Taken before the job is swapped, so that the case with an empty gender can prove that
        // the very same sprite is still there.
        var before = RowOf("gen_easy").imgAvatar!.Sprite!;
        Gen("gen_easy").currentJob = Fixture(gender, hasJoker);
        // Lets the once-a-second repaint bring the swapped job to the row before the press types
        // its file.
        Host.StepSeconds(1.05);
        Host.Press("gen_easy");

        Assert.Equal(file, Typed());
        var shown = RowOf("gen_easy").imgAvatar!.Sprite!;
        if (build is FaceBuild b)
        {
            Assert.Equal(FaceTraits.FromSeed(FaceTraits.SeedOf("Ada", "Kowalski", "02/03/1980"), b), shown.Face);
        }
        else
        {
            Assert.Same(before, shown);
        }

        Assert.Equal("target: Ada Kowalski \ndifficulty: basic", RowOf("gen_easy").txtGenerator!.Text);
    }

    [Fact]
    public void Generated_files_carry_the_joker_from_expert_up_and_mark_the_facts_the_password_can_use()
    {
        StartAtMain();
        Host.Clock.Advance(TimeSpan.FromMinutes(6));
        Assert.True(Host.StepUntil(() => Manager.listAllGenerators.All(g => g.isReady), 60));
        foreach (var id in Ids)
        {
            Host.Press(id);
            var file = Typed();
            var job = Gen(id).currentJob!;
            var withJoker = id is not ("gen_easy" or "gen_normal");
            // Comparing with withJoker checks both directions: the marked joker line must stand
            // right before the difficulty from expert up, and must be missing for the two lower
            // generators.
            Assert.Equal(withJoker, file.Contains("\n" + job.JokerLabel + ": " + job.Joker + " ●\nPassword difficulty: ", StringComparison.Ordinal));
            Assert.Contains("\nName: " + job.Name + " ●\nLastname: " + job.Lastname + " ●\nGender: " + job.Gender + "\nBirthdate: " + job.Birthdate + " ●\nOccupation: " + job.Occupation + "\n", file, StringComparison.Ordinal);
            Assert.EndsWith("\nPassword difficulty: " + Gen(id).passwordDifficulty + "\n● the password can use it", file, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Hack_hands_over_a_copy_restarts_and_saves_the_generator_and_the_return_finds_it_waiting()
    {
        StartAtMain();
        // Both jobs are held before the press, because HACK sets the generator's currentJob to
        // null.
        var target = Gen("gen_easy").currentJob!;
        var other = Gen("gen_normal").currentJob!;

        Host.Press("btnHack");
        var package = Carrier.PACKAGE;
        // The package must hold its own Job with equal values, not the generator's object.
        Assert.NotSame(target, package.instanceJob);
        Assert.Equal((target.Name, target.Password, target.difficulty), (package.instanceJob!.Name, package.instanceJob.Password, package.instanceJob.difficulty));
        Assert.IsType<GeneratorViewState>(package.instanceViewState);
        Assert.False(Gen("gen_easy").isReady);
        Assert.Null(Gen("gen_easy").currentJob);

        // saved before the scene changes: the restarted generator and the untouched one
        var saved = World.Saves.Load<JobGenerator>("generatorKey1", AppManager.instance!.saveSettings)!;
        Assert.False(saved[0].isReady);
        // The basic generator waits one minute, so its new finish time is the clock's now plus one
        // minute, give or take a second.
        Assert.Equal(Host.Clock.Now.AddMinutes(1), DateAndTimeUtils.ConvertToDateTime(saved[0].finishTime!), TimeSpan.FromSeconds(1));
        Assert.Equal(other.Password, saved[1].currentJob!.Password);

        // The scene becomes active while the loading overlay may still cover it, so both are
        // awaited before the game screen is read.
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Game && !SceneLoader.GetSingleton()!.IsOverlayShown, 200));
        Host.StepFrame();
        Assert.Equal(target.Password, Game.currentJob!.Password);
        Assert.Equal(target.Name, Game.txtName!.Text);
        Submit(target.Password);
        Host.StepSeconds(3.1);
        Assert.True(Game.completePanel!.ActiveInHierarchy);
        Assert.Equal("CONGRATULATIONS", Game.txtHeader!.Text);

        BackToMain();
        Host.StepFrame();
        Assert.True(RowOf("gen_easy").progressBar!.ActiveInHierarchy);
        Assert.InRange(RowOf("gen_easy").progressFill!.FillAmount, 0, 0.05f);
        Assert.Equal("Basic Generator" + Waiting, RowOf("gen_easy").txtGenerator!.Text);
        Assert.Same(RowOf("gen_easy"), View.lastSelectedGUI);
        Assert.Equal(Gathering, Typed());
        Assert.False(HackShown);
        Assert.Equal(other.Password, Gen("gen_normal").currentJob!.Password);
        // The view state serves a single return and is cleared once Main is back.
        Assert.Null(Carrier.PACKAGE.instanceViewState);
    }

    [Fact]
    public void A_restart_of_the_game_restores_the_same_targets_and_the_launched_generator_still_waits()
    {
        StartAtMain();
        Host.Press("gen_normal");
        Host.Press("btnHack");
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Game, 200));
        Host.StepFrame();
        // Held before Restart, so that the values loaded afterwards are compared with those of the
        // earlier run.
        var kept = Gen("gen_easy").currentJob!;
        Assert.NotNull(kept);

        Restart();
        StartAtMain();
        Assert.Equal((kept.Name, kept.Lastname, kept.Password), (Gen("gen_easy").currentJob!.Name, Gen("gen_easy").currentJob!.Lastname, Gen("gen_easy").currentJob!.Password));
        Assert.StartsWith("target: " + kept.Name + " " + kept.Lastname, RowOf("gen_easy").txtGenerator!.Text);
        Assert.Equal("Intermediate Generator" + Waiting, RowOf("gen_normal").txtGenerator!.Text);
        Assert.InRange(RowOf("gen_normal").progressFill!.FillAmount, 0, 0.05f);
        // HACK shows only for a ready row, so the selection after the restart is not on the
        // launched generator, which still waits.
        Assert.True(HackShown);
    }

    [Fact]
    public void With_no_row_selected_hack_does_nothing()
    {
        StartAtMain();
        // Without a selection both handlers must return quietly: no scene change, no job in the
        // package, and the ready generator is not restarted.
        View.lastSelectedGUI = null;
        View.OnHackPress();
        View.ReClick();
        Host.StepFrames(5);
        Assert.Equal(SceneNames.Main, World.Scenes.ActiveScene);
        Assert.Null(Carrier.PACKAGE.instanceJob);
        Assert.True(Gen("gen_easy").isReady);
    }

    /// <summary>
    /// The three documents break at different depths: text that is no JSON, a string where the list
    /// belongs, and a list whose entries are a number, a null span, a word for the minutes and a
    /// null.
    /// </summary>
    [Theory]
    [InlineData("this is not json {")]
    [InlineData("{\"generatorKey1\": \"oops\"}")]
    [InlineData("{\"generatorKey1\": [42, {\"generatorID\": \"gen_easy\", \"waitSpan\": null}, {\"generatorID\": \"gen_hard\", \"waitSpan\": {\"minutes\": \"three\"}}, null]}")]
    public void A_corrupted_generators_entry_still_gives_a_working_main(string document)
    {
        // Written before StartAtMain, so that the bad entry is already there when the generators
        // are loaded.
        World.Prefs.SetString("defaultSave.json", document);
        StartAtMain();

        Assert.Equal(Ids, View.generatorsContent!.Children.Select(c => c.Name));
        Assert.Same(RowOf("gen_easy"), View.lastSelectedGUI);
        // The basic wait is one minute, so 121 seconds make gen_easy ready whether it came up
        // ready or waiting.
        Host.Clock.Advance(TimeSpan.FromMinutes(2) + TimeSpan.FromSeconds(1));
        Host.StepSeconds(2.1);
        Assert.StartsWith("target: ", RowOf("gen_easy").txtGenerator!.Text);
        Host.Press("gen_easy");
        Assert.True(HackShown);

        var password = Gen("gen_easy").currentJob!.Password;
        Host.Press("btnHack");
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Game, 200));
        Host.StepFrame();
        Assert.Equal(password, Game.currentJob!.Password);
    }

    [Fact]
    public void A_new_second_on_the_rows_makes_no_strings_and_shows_the_time_left()
    {
        StartAtMain();
        // The locals keep the lookup made by the View property out of the measured calls.
        var manager = Manager;
        var view = View;
        // One unmeasured round first, so that whatever is created on first use does not count.
        Host.Clock.Advance(TimeSpan.FromSeconds(1));
        manager.UpdateAllJobGenerators();
        view.RepaintGUI();

        // every second each waiting row shows a new time: its texts are made once, not per repaint
        long bytes = 0;
        for (var second = 0; second < 20; second++)
        {
            Host.Clock.Advance(TimeSpan.FromSeconds(1));
            // The clock is moved before the counter is read, so only the update and the repaint
            // are measured, and only what this thread allocates.
            var before = GC.GetAllocatedBytesForCurrentThread();
            manager.UpdateAllJobGenerators();
            view.RepaintGUI();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, bytes);
        // 1 + 20 = 21 seconds have passed of 180, which leaves 159, or 00:02:39. This proves that
        // the rows really changed while allocating nothing.
        Assert.Equal("00:02:39", RowOf("gen_hard").txtTime!.Text);
        Assert.Equal("Expert Generator" + Waiting, RowOf("gen_hard").txtGenerator!.Text);
    }

    /// <summary>
    /// The sign is dropped, so -75 reads as 75 seconds, and whole days are dropped too: 90061 is
    /// 86400 + 3661 seconds and shows only 01:01:01.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(61, "00:01:01")]
    [InlineData(3599, "00:59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(-75, "00:01:15")]
    [InlineData(90061, "01:01:01")]
    public void Time_left_reads_hours_minutes_and_seconds(int seconds, string text) =>
        Assert.Equal(text, JobGeneratorsManager.TimeText(TimeSpan.FromSeconds(seconds)));
}
