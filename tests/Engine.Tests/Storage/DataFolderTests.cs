namespace PassBreaker.Engine.Tests;

public class DataFolderTests
{
    // "@" marks a path under the test's temp root; anything else is passed as written.
    [Theory]
    [InlineData("@opt", "@xdg", "@home", "opt")]
    [InlineData(null, "@xdg", "@home", "xdg/passbreaker")]
    [InlineData("", "@xdg", "@home", "xdg/passbreaker")]
    [InlineData(null, "", "@home", "home/.local/share/passbreaker")]
    [InlineData(null, null, "@home", "home/.local/share/passbreaker")]
    [InlineData(null, "relative/xdg", "@home", "home/.local/share/passbreaker")]
    public void Chooses_option_then_xdg_then_home_and_creates_the_folder(string? option, string? xdg, string home, string expected)
    {
        using var root = new TempFolder();
        string? At(string? p) => p is not null && p.StartsWith('@') ? root.File(p[1..]) : p;
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = At(xdg), ["HOME"] = At(home) };

        var folder = DataFolder.Resolve(At(option), name => env.GetValueOrDefault(name));

        Assert.Equal(Path.GetFullPath(root.File(expected)), folder);
        Assert.True(Directory.Exists(folder));
    }
}
