namespace PassBreaker.Engine;

/// <summary>Finds (and creates) the folder where the game keeps preferences and saves.</summary>
public static class DataFolder
{
    public const string AppFolderName = "passbreaker";

    /// <summary>
    /// The explicit option wins; then $XDG_DATA_HOME/passbreaker; then ~/.local/share/passbreaker.
    /// </summary>
    public static string Resolve(string? dataDirOption, Func<string, string?> getEnv)
    {
        var folder = Path.GetFullPath(Choose(dataDirOption, getEnv));
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static string Choose(string? dataDirOption, Func<string, string?> getEnv)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption))
        {
            return dataDirOption;
        }

        // A relative XDG path is invalid by the convention and must be ignored, not resolved against the working folder.
        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolderName);
        }

        var home = getEnv("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            // Windows shells often have no HOME; the OS still knows the profile folder.
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        if (string.IsNullOrWhiteSpace(home))
        {
            throw new InvalidOperationException("No data folder: pass one, or set XDG_DATA_HOME or HOME.");
        }

        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
