using System.Runtime.CompilerServices;
using PassBreaker.Engine;

/// <summary>
/// The text of settings.json in the data folder, read once per run, at its first use; a file edited while the
/// game runs counts from the next start. The endpoints and the app's links all read this one copy.
/// </summary>
public static class SettingsFile
{
    internal static readonly ConditionalWeakTable<World, StrongBox<string?>> Texts = new();

    /// <summary>The file's text, or null when there is none or it cannot be read (logged once).</summary>
    public static string? Text(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Texts.GetValue(world, w => new StrongBox<string?>(Read(w))).Value;
    }

    private static string? Read(World world)
    {
        // only a regular file of a sane size is read; a link, a pipe or a huge file is set aside and logged
        return world.Files.Read(Path.Combine(world.DataFolder, EndpointSettings.FileName), _ => true);
    }
}
