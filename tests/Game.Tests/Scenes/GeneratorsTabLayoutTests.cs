using PassBreaker.Engine;
using PassBreaker.Game.Tests.Core;

namespace PassBreaker.Game.Tests.Scenes;

public class GeneratorsTabLayoutTests : HackTestBase
{
    /// <summary>No two texts overlap, each lies on the canvas and its lines fit its own box.</summary>
    private void AssertReadable(int expected)
    {
        var texts = LayoutCheck.VisibleTexts(World, under: World.FindObject("JobsPanel")!);
        Assert.Equal(expected, texts.Count);
        foreach (var t in texts)
        {
            LayoutCheck.AssertOnCanvas(t);
            // the size as set, not as scaled
            Assert.True(t.Text.FontSize >= 26, t.Name + " is too small");
            LayoutCheck.AssertFitsItsBox(World, t);
        }

        LayoutCheck.AssertApart(texts);
    }

    [Fact]
    public void The_jobs_panel_keeps_its_texts_apart_inside_their_boxes_while_waiting_and_when_all_are_ready()
    {
        StartAtMain();
        Assert.True(Host.StepUntil(() => !World.FindScript<GenView>()!.descriptionConsole!.isPrinting, 2000));

        // two headers, five row texts, three time texts, the file, the rules link, the HACK label, DAILY and PRACTICE
        AssertReadable(2 + 5 + 3 + 1 + 1 + 1 + 2);

        // the longest words of the lists in every row, and the longest file
        Host.Clock.Advance(TimeSpan.FromMinutes(6));
        Assert.True(Host.StepUntil(() => JobGeneratorsManager.instance!.listAllGenerators.All(g => g.isReady), 60));
        foreach (var g in JobGeneratorsManager.instance!.listAllGenerators)
        {
            g.currentJob = new Job
            {
                Name = "Valentina", Lastname = "Zimmermann", Gender = "Female", Birthdate = "28/12/1999",
                Occupation = "Intelligence Officer", hasJoker = true, JokerLabel = "Mother Maiden Name", Joker = "Zimmermann",
            };
        }

        Host.StepSeconds(1.1);
        Host.Press("gen_nov2");
        Assert.True(Host.StepUntil(() => !World.FindScript<GenView>()!.descriptionConsole!.isPrinting, 2000));
        AssertReadable(2 + 5 + 1 + 1 + 1 + 2);
    }
}
