using System.Reflection;
using PassBreaker.Engine;

/// <summary>
/// The game's managers keep their live instance in static fields. A new engine (a new window or a
/// new test host) must not see the managers of the previous one, so every such field is cleared.
/// </summary>
public static class GameStatics
{
    private static readonly FieldInfo[] Fields = typeof(GameStatics).Assembly.GetTypes()
        .Where(t => !t.IsGenericTypeDefinition)
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        .Where(f => !f.IsInitOnly && !f.IsLiteral && (f.Name == "instance" || typeof(SceneScript).IsAssignableFrom(f.FieldType)))
        .ToArray();

    /// <summary>The world the game runs in; set by <see cref="GameSetup.Register"/>.</summary>
    public static World? World { get; internal set; }

    public static void ResetAll()
    {
        foreach (var f in Fields)
        {
            f.SetValue(null, null);
        }
    }
}
