using PassBreaker.Engine;

namespace PassBreaker.Game.Tests;

/// <summary>Every text on screen reads against what is drawn behind it, at 4.5:1 or better.</summary>
public static class ContrastCheck
{
    /// <summary>
    /// Texts another screen lies over (a modal's backdrop, a notice) are not read there and are left out.
    /// Fails naming the screen and each text below 4.5:1 with its path, colours and ratio. The texts listed in
    /// <paramref name="mustShow"/> (ends of object paths) must be among those measured, so a screen not
    /// reached cannot pass by showing nothing.
    /// </summary>
    public static List<TextOnFill> AssertReadable(World world, string screen, params string[] mustShow)
    {
        var texts = TextContrast.Measure(world).Where(t => !t.Hidden).ToList();
        foreach (var name in mustShow)
        {
            Assert.True(texts.Any(t => t.Path.EndsWith("/" + name, StringComparison.Ordinal)), screen + ": no visible text " + name + " among " + string.Join(", ", texts.Select(t => t.Path)));
        }

        var unreadable = texts.Where(t => !t.Readable).ToList();
        Assert.True(unreadable.Count == 0, screen + ": " + unreadable.Count + " of " + texts.Count + " texts below 4.5:1\n  " + string.Join("\n  ", unreadable));
        return texts;
    }
}
