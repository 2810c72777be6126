/// <summary>The game's own name and version, for the window title and logs.</summary>
public static class GameInfo
{
    public const string Title = "PassBreaker";
}
