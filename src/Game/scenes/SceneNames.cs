using System.Collections.Immutable;

/// <summary>Every scene of the game by the name it is registered, loaded and started with.</summary>
public static class SceneNames
{
    /// <summary>The home screen with its tabs; a run starts here.</summary>
    public const string Main = "Main";

    /// <summary>The hacking screen.</summary>
    public const string Game = "Game";

    public const string Rain01 = "DigiRain01";
    public const string Rain02 = "DigiRain02";
    public const string Rain03 = "DigiRain03";
    public const string Rain04 = "DigiRain04";
    public const string Rain05 = "DigiRain05";
    public const string Rain06 = "DigiRain06";
    public const string Rain07 = "DigiRain07";
    public const string Rain08 = "DigiRain08";
    public const string Rain09 = "DigiRain09";

    /// <summary>The digital rain scenes in the selector's order.</summary>
    public static readonly ImmutableArray<string> Rains = [Rain01, Rain02, Rain03, Rain04, Rain05, Rain06, Rain07, Rain08, Rain09];

    /// <summary>The scenes the game registers, known without making them: a start scene is checked before any content is built.</summary>
    public static IEnumerable<string> All => [Main, Game, .. Rains];
}
