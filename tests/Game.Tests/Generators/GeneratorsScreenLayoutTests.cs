/*
 * Checks that the JOBS panel stays readable, first while three generators wait and then with long
 * words in every row. The test steps the headless host until the target file has stopped typing,
 * then AssertReadable walks the UI tree with PanelTexts, which collects the visible text boxes,
 * and compares them with the canvas, their own lines and one another. The order matters, because a
 * file still being typed would be measured only in part.
 */
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Hack;

namespace PassBreaker.Game.Tests.Generators;

public sealed class GeneratorsScreenLayoutTests : HackTestBase
{
    private static readonly RectF Canvas = new(0, 0, 1920, 1080);

    private sealed record Placed(string Name, RectF Rect, UiText Text);

    /// <summary>Every visible text under the JOBS panel.</summary>
    private struct PanelTexts : IUiVisitor
    {
        public SceneObject Panel;
        public List<Placed> Found;

        public void Visit(SceneObject o, float alpha, RectF clip, bool interactable)
        {
            var text = o.Get<UiText>();
            if (text == null || !text.Enabled || !o.IsDescendantOf(Panel))
            {
                return;
            }

            var rect = o.WorldRect.Intersect(clip);
            // A text wholly outside its clip leaves an empty rectangle and is not collected. A
            // partly cut one keeps only its visible part, so the size checks in AssertReadable
            // compare the text with what can really be seen.
            if (rect.Width > 0 && rect.Height > 0)
            {
                Found.Add(new Placed(o.Parent?.Name + "/" + o.Name, rect, text));
            }
        }
    }

    /// <summary>
    /// Touching edges are no overlap: with a.XMax and b.X both at 100, b.X &lt; 99.99 is false.
    /// Boxes must share more than 0.01 on both axes.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax - 0.01f && b.X < a.XMax - 0.01f && a.Y < b.YMax - 0.01f && b.Y < a.YMax - 0.01f;

    /// <summary>No two texts overlap, each lies on the canvas and its lines fit its own box.</summary>
    private void AssertReadable(int expected)
    {
        var v = new PanelTexts { Panel = World.FindObject("JobsPanel")!, Found = new List<Placed>() };
        UiTree.Walk(World, ref v);
        var texts = v.Found.Where(t => t.Text.Text.Length > 0).ToList();
        // The exact count keeps the loops below from passing on an empty or half-built panel.
        Assert.Equal(expected, texts.Count);
        foreach (var t in texts)
        {
            Assert.True(t.Rect.X >= 0 && t.Rect.Y >= 0 && t.Rect.XMax <= Canvas.XMax && t.Rect.YMax <= Canvas.YMax, t.Name + " leaves the canvas: " + t.Rect);
            Assert.True(t.Text.FontSize >= 26, t.Name + " is too small");
            Assert.True(t.Text.PreferredHeight <= t.Rect.Height + 0.01f, t.Name + " needs " + t.Text.PreferredHeight + " of " + t.Rect.Height + ": " + t.Text.Text);
            Assert.All(t.Text.Lines, l => Assert.True(World.TextMeasure.Width(l, t.Text.FontSize) <= t.Rect.Width + 0.01f, t.Name + " line too wide: " + l));
        }

        for (var i = 0; i < texts.Count; i++)
        {
            for (var j = i + 1; j < texts.Count; j++)
            {
                Assert.False(Overlap(texts[i].Rect, texts[j].Rect), texts[i].Name + " " + texts[i].Rect + " overlaps " + texts[j].Name + " " + texts[j].Rect);
            }
        }
    }

    [Fact]
    public void The_jobs_panel_keeps_its_texts_apart_inside_their_boxes_while_waiting_and_when_all_are_ready()
    {
        StartAtMain();
        Assert.True(Host.StepUntil(() => !World.FindScript<GenView>()!.descriptionConsole!.isPrinting, 2000));

        // two headers, five row texts, three time texts, the file and the HACK label
        AssertReadable(2 + 5 + 3 + 1 + 1);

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

        // Rows repaint about once a second, so 1.1 seconds lets the swapped jobs reach the row
        // texts.
        Host.StepSeconds(1.1);
        Host.Press("gen_nov2");
        Assert.True(Host.StepUntil(() => !World.FindScript<GenView>()!.descriptionConsole!.isPrinting, 2000));
        // With no row waiting the three time texts are gone, which leaves 9 texts instead of 12.
        AssertReadable(2 + 5 + 1 + 1);
    }
}
