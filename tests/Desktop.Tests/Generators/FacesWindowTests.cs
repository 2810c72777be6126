using System.Text.Json.Nodes;

namespace PassBreaker.Desktop.Tests.Generators;

/// <summary>The targets' faces on the JOBS panel as the window draws them.</summary>
public sealed class FacesWindowTests : WindowTestBase
{
    // two people whose portraits share no background, skin, shirt or hair colour: the game draws its targets
    // at random, and two random people can share most of a picture
    private static readonly Job Easy = new() { Name = "Fatima", Lastname = "Fernandez", Birthdate = "04/30/2007", Gender = "Female" };
    private static readonly Job Normal = new() { Name = "Marco", Lastname = "Rossi", Birthdate = "11/02/1985", Gender = "Male" };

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
        Assert.Contains(Easy.Name, layout.Part("gen_easy/GeneratorText").Text, StringComparison.Ordinal);
        Assert.Contains(Normal.Name, layout.Part("gen_normal/GeneratorText").Text, StringComparison.Ordinal);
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

    /// <summary>Puts these people in place of the saved targets of the two ready rows.</summary>
    private void SaveTargets()
    {
        var path = Path.Combine(DataDir, "prefs.json");
        var prefs = JsonNode.Parse(File.ReadAllText(path))!;
        var save = JsonNode.Parse(prefs["defaultSave.json"]!.GetValue<string>())!;
        foreach (var (id, person) in new[] { ("gen_easy", Easy), ("gen_normal", Normal) })
        {
            var job = save["generatorKey1"]!.AsArray().Single(g => g!["generatorID"]!.GetValue<string>() == id)!["currentJob"]!;
            (job["Name"], job["Lastname"], job["Birthdate"], job["Gender"]) = (person.Name, person.Lastname, person.Birthdate, person.Gender);
        }

        prefs["defaultSave.json"] = save.ToJsonString();
        File.WriteAllText(path, prefs.ToJsonString());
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

        var (a, b) = (PersonFaces.Of(Easy), PersonFaces.Of(Normal));
        Assert.True(a.Background != b.Background && a.Skin != b.Skin && a.Shirt != b.Shirt && a.HairColour != b.HairColour, a + " and " + b + " share a part of the picture");
        SaveTargets();

        var (easy, normal) = Avatars();
        Assert.Equal(easy.Count, normal.Count);
        // pictures, not flat fills or a missing texture
        Assert.True(easy.Distinct().Count() >= 12, "the first avatar has " + easy.Distinct().Count() + " colours");
        Assert.True(normal.Distinct().Count() >= 12, "the second avatar has " + normal.Distinct().Count() + " colours");
        // two people, two faces: their backgrounds, skin, shirts and hair alone are well over a quarter of the picture
        Assert.True(Differing(easy, normal) > easy.Count / 4, Differing(easy, normal) + " of " + easy.Count + " pixels differ");

        var (again, _) = Avatars();
        Assert.True(Differing(easy, again) < easy.Count / 50, Differing(easy, again) + " of " + easy.Count + " pixels changed after a restart");
    }
}
