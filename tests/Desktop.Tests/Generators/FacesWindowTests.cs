namespace PassBreaker.Desktop.Tests.Generators;

/// <summary>The targets' faces on the JOBS panel as the window draws them.</summary>
public sealed class FacesWindowTests : WindowTestBase
{
    public FacesWindowTests(XServer x)
        : base(x, "faces", "--windowed", "1280x720", "--mute")
    {
    }

    /// <summary>The two ready rows' avatars, in a canvas picture of a fresh start on the data folder.</summary>
    private (List<(byte R, byte G, byte B)> Easy, List<(byte R, byte G, byte B)> Normal) Avatars()
    {
        using var game = Start("--scene", "Main");
        game.WaitFor("First frame drawn", timeoutMs: 30000);
        var window = X.WindowOf(game);
        var layout = WaitForLayout(game, window, l => l.Find("gen_easy/Avatar") is { } a && a.Shown() && l.Find("gen_normal/Avatar") is { } b && b.Shown(), "the ready rows' avatars");
        var png = CanvasShot(game, window).Png;

        List<(byte R, byte G, byte B)> Pixels(string name)
        {
            var box = layout.InShot(layout.Part(name)).Inset(2);
            var list = new List<(byte R, byte G, byte B)>();
            for (var y = box.Y0; y < box.Y1; y++)
            {
                for (var x = box.X0; x < box.X1; x++)
                {
                    list.Add(png[x, y]);
                }
            }

            return list;
        }

        return (Pixels("gen_easy/Avatar"), Pixels("gen_normal/Avatar"));
    }

    private static int Differing(List<(byte R, byte G, byte B)> a, List<(byte R, byte G, byte B)> b) =>
        a.Zip(b).Count(p => !Near(p.First, p.Second, 24));

    [Fact]
    public void Two_targets_show_two_faces_and_a_target_keeps_its_face_in_the_next_run()
    {
        // a first short run leaves the two ready targets in the save
        using (var first = Start("--scene", "Main", "--frames", "30"))
        {
            Assert.Equal(0, first.WaitForExit());
        }

        var (easy, normal) = Avatars();
        Assert.Equal(easy.Count, normal.Count);
        // pictures, not flat fills or a missing texture
        Assert.True(easy.Distinct().Count() >= 12, "the first avatar has " + easy.Distinct().Count() + " colours");
        Assert.True(normal.Distinct().Count() >= 12, "the second avatar has " + normal.Distinct().Count() + " colours");
        // two people, two faces: more than a detail differs. Two random people may share a background,
        // a skin tone and a shirt, so a face apart can be as little as a fifth of the picture
        Assert.True(Differing(easy, normal) > easy.Count / 20, Differing(easy, normal) + " of " + easy.Count + " pixels differ");

        var (again, _) = Avatars();
        Assert.True(Differing(easy, again) < easy.Count / 50, Differing(easy, again) + " of " + easy.Count + " pixels changed after a restart");
    }
}
