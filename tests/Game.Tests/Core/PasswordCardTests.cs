using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Core;

/// <summary>The rules card: what it says, that it never gives the target away, and how it opens and closes.</summary>
public sealed class PasswordCardTests : HackTestBase
{
    private PasswordCard TheCard => World.FindScript<PasswordCard>()!;

    private string ExampleShown(Difficulty d) => World.FindObject("Rules" + d.ObjectName + "Example")!.Get<UiText>()!.Text;

    /// <summary>Every password a rule allows for the card's person, written out from the rule as the player reads it.</summary>
    private static HashSet<string> Allowed(Difficulty d)
    {
        var (first, last, joker) = ("mara", "quill", "biscuit");
        string[] names = [first, last];
        string[] facts = [first, last, joker];
        string[] parts = ["04", "17", "1986"];
        string[] pairs = ["0417", "171986"];
        string[] shortParts = ["04", "17", "86"];
        IEnumerable<string> Sides(string a, string b) => [a + b, b + a];
        var twoFactsTwoParts = from a in facts from b in facts where a != b from p in shortParts from q in shortParts where p != q select (F: a, X: b, P: p, Q: q);
        IEnumerable<string> Prefixes(string x) => Enumerable.Range(2, x.Length - 3).Select(l => x[..l]);
        return (d.Name switch
        {
            "basic" => from n in names from p in parts from pw in Sides(n, p) select pw,
            "intermediate" => from n in names from p in pairs from pw in Sides(n, p) select pw,
            "expert" => from n in facts from p in pairs from pw in Sides(n, p) select pw,
            "master" => from t in twoFactsTwoParts
                        let i = t.X[..1]
                        from pw in new[] { t.P + t.Q + t.F + i, t.P + t.Q + i + t.F, i + t.F + t.P + t.Q, t.F + i + t.P + t.Q }
                        select pw,
            _ => from t in twoFactsTwoParts
                 from r in Prefixes(t.X)
                 from pw in new[] { r + t.P + t.F + t.Q, t.F + t.Q + r + t.P, t.Q + r + t.P + t.F, t.F + r + t.P + t.Q, t.P + t.F + r + t.Q, t.P + r + t.F + t.Q }
                 select pw,
        }).ToHashSet();
    }

    /// <summary>"e.g. PASSWORD   part ← fact · …": the password, and the parts its trace names.</summary>
    private static (string Password, string[] Parts) Read(string line)
    {
        Assert.StartsWith("e.g. ", line, StringComparison.Ordinal);
        var rest = line["e.g. ".Length..];
        var gap = rest.IndexOf("   ", StringComparison.Ordinal);
        return (rest[..gap], rest[(gap + 3)..].Split(" · ").Select(p => p[..p.IndexOf(" ← ", StringComparison.Ordinal)]).ToArray());
    }

    [Fact]
    public void Each_example_is_a_password_its_rule_allows_and_its_trace_spells_it()
    {
        EnterGame(Target("expert", "smith1105", hasJoker: true));
        Host.PressKeys(InputKey.F1);
        Assert.True(TheCard.IsOpen);
        foreach (var d in Difficulty.All)
        {
            var (password, parts) = Read(ExampleShown(d));
            Assert.Contains(password, Allowed(d));
            Assert.Equal(password, string.Concat(parts));
        }

        // the made-up person the examples are of is the one the card names
        Assert.Contains("Mara Quill, born 04/17/1986, pet name: Biscuit", World.FindObject("RulesIntro")!.Get<UiText>()!.Text, StringComparison.Ordinal);
    }

    public static TheoryData<string> Difficulties => new(Difficulty.All.Select(d => d.Name));

    /// <summary>A target who is the card's own person, with the very password the card would show for its difficulty.</summary>
    [Theory]
    [MemberData(nameof(Difficulties))]
    public void The_card_never_shows_the_targets_password_even_when_its_example_would(string difficulty)
    {
        var d = Difficulty.Named(difficulty)!;
        var password = PasswordRules.Join(PasswordCardText.ExampleOf(d, null), PasswordCardText.Example);
        var target = new Job { Name = "Mara", Lastname = "Quill", Birthdate = "04/17/1986", Joker = "Biscuit", JokerLabel = "Pet name", hasJoker = true, Password = password, difficulty = difficulty };
        EnterGame(target);
        Host.Press("btnRules");
        Assert.True(TheCard.IsOpen);

        var shown = LayoutCheck.VisibleTexts(World, under: TheCard.cardRoot).Select(t => t.Text.Text).ToList();
        Assert.DoesNotContain(shown, t => t.Contains(password, StringComparison.Ordinal));
        // the example of that difficulty is still one its rule allows
        Assert.Contains(Read(ExampleShown(d)).Password, Allowed(d));
    }

    [Fact]
    public void Question_mark_and_F1_open_it_CLOSE_and_Escape_close_it_and_the_countdown_runs_on()
    {
        EnterGame(Target("basic"));
        Host.Press("btnRules");
        Assert.True(TheCard.IsOpen);
        Assert.StartsWith("The countdown keeps running", World.FindObject("RulesFooter")!.Get<UiText>()!.Text, StringComparison.Ordinal);
        var timer = Game.timer;
        Host.StepSeconds(3.05);
        Assert.Equal(timer - 3, Game.timer);

        // the board behind it takes no keys, and Escape closes the card only
        Host.Type("j");
        Assert.Equal("_*******", Row);
        Host.PressKeys(InputKey.Escape);
        Assert.False(TheCard.IsOpen);
        Host.StepSeconds(1);
        Assert.Equal(SceneNames.Game, World.Scenes.ActiveScene);
        Assert.False(Game.isGameOver);

        Host.PressKeys(InputKey.F1);
        Assert.True(TheCard.IsOpen);
        Host.Press(PasswordCardOverlay.CloseButton);
        Assert.False(TheCard.IsOpen);
        Host.Type("j");
        Assert.Equal("j", Row[..1]);
    }

    [Fact]
    public void Escape_that_closes_the_card_asks_nothing_and_F1_waits_while_the_leave_question_is_up()
    {
        EnterGame(Target("basic"));
        var asking = () => World.FindObject("LeaveConfirm")?.ActiveInHierarchy == true;
        Host.PressKeys(InputKey.F1);
        Assert.True(TheCard.IsOpen);
        Host.PressKeys(InputKey.Escape);
        Host.StepFrame();
        Assert.False(TheCard.IsOpen);
        Assert.False(asking());

        // with the card shut, Escape is the leave question's; F1 under it opens nothing
        Host.PressKeys(InputKey.Escape);
        Assert.True(asking());
        Host.PressKeys(InputKey.F1);
        Host.StepFrame();
        Assert.False(TheCard.IsOpen);
        Assert.True(asking());
    }

    [Fact]
    public void Over_the_end_panel_the_first_Escape_closes_the_card_and_the_next_one_leaves()
    {
        EnterGame(Target("basic"));
        for (var i = 0; i < 5; i++)
        {
            Submit("aaaaaaaa");
        }

        Host.StepSeconds(3.1);
        Assert.True(Game.completePanel!.ActiveInHierarchy);
        Host.PressKeys(InputKey.F1);
        Assert.True(TheCard.IsOpen);

        Host.PressKeys(InputKey.Escape);
        Assert.False(TheCard.IsOpen);
        Host.StepSeconds(1);
        Assert.Equal(SceneNames.Game, World.Scenes.ActiveScene);

        Host.PressKeys(InputKey.Escape);
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Main, 120));
    }

    [Fact]
    public void The_jobs_file_links_to_the_card_and_it_never_shows_the_selected_targets_password()
    {
        StartAtMain();
        var view = World.FindScript<GenView>()!;
        var selected = view.linksGenerators[view.lastSelectedGUI!.generatorID!].generator.currentJob!;
        // the selected target becomes the card's person with the password the card would show
        var basic = PasswordRules.Join(PasswordCardText.ExampleOf(Difficulty.Basic, null), PasswordCardText.Example);
        (selected.Name, selected.Lastname, selected.Birthdate, selected.Password) = ("Mara", "Quill", "04/17/1986", basic);

        Host.Press("btnRulesLink");
        Assert.True(TheCard.IsOpen);
        Assert.NotEqual(basic, Read(ExampleShown(Difficulty.Basic)).Password);
        // no countdown runs on JOBS, so the card speaks of none
        Assert.Equal(PasswordCardText.FileFooter, World.FindObject("RulesFooter")!.Get<UiText>()!.Text);

        // F1 is the hacking screen's; here Escape closes the card and the tab stays
        Host.PressKeys(InputKey.Escape);
        Assert.False(TheCard.IsOpen);
        Assert.Equal(0, World.FindScript<MainNavigation>()!.selectedIndex);
        Host.PressKeys(InputKey.F1);
        Assert.False(TheCard.IsOpen);
    }

    [Fact]
    public void The_card_fits_the_canvas_with_every_text_inside_its_box()
    {
        EnterGame(Target("grandmaster", "smith1105", hasJoker: true));
        Host.PressKeys(InputKey.F1);
        var texts = LayoutCheck.VisibleTexts(World, under: TheCard.cardRoot);
        Assert.Equal(2 + (5 * 3) + 1 + 1, texts.Count);
        LayoutCheck.AssertReadable(texts);
        Assert.All(texts, t => LayoutCheck.AssertFitsItsBox(World, t));
    }
}
