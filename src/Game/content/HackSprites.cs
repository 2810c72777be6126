using System.Collections.Immutable;
using Kestrine.SpriteDict;
using PassBreaker.Engine;

/// <summary>The faces of keys and password slots, and the dictionary the hacking screen finds them in.</summary>
public static class HackSprites
{
    public const string KeyNormal = "keyNormal";
    public const string KeySelected = "keySelected";
    public const string KeyEnterNormal = "keyEnterNormal";
    public const string KeyEnterSelected = "keyEnterSelected";
    public const string KeyBackspaceNormal = "keyBackspaceNormal";
    public const string KeyBackspaceSelected = "keyBackspaceSelected";
    public const string PassNormal = "passNormal";
    public const string PassSelected = "passSelected";
    public const string PassFound = "passFound";

    public static readonly ImmutableArray<string> KeyNames = [KeyNormal, KeySelected, KeyEnterNormal, KeyEnterSelected, KeyBackspaceNormal, KeyBackspaceSelected];

    public static readonly ImmutableArray<string> SlotNames = [PassNormal, PassSelected, PassFound];

    public static void Register(World world)
    {
        Add(world, KeyNormal, Theme.PanelLight, Theme.Border, 2);
        Add(world, KeySelected, Theme.AccentDim, Theme.Accent, 3);
        var palette = Theme.Palette;
        Add(world, KeyEnterNormal, palette.AccentDeep, Theme.AccentDim, 2);
        // a full row lights ENTER with a thick bright border; its fill stays dark under the light label
        Add(world, KeyEnterSelected, Theme.AccentDim, Theme.Accent, 4);
        Add(world, KeyBackspaceNormal, palette.WarningDeep, palette.WarningEdge, 2);
        Add(world, KeyBackspaceSelected, palette.WarningFill, Theme.Warning, 3);
        Add(world, PassNormal, Theme.Panel, Theme.Border, 2);
        Add(world, PassSelected, palette.CursorFill, Theme.Accent, 3);
        // a found slot is told apart by its thick border and lock, not by colour alone
        world.Sprites.Register(new SpriteDef
        {
            Name = PassFound,
            Shape = SpriteShape.RoundedRect,
            Fill = palette.FoundDeep,
            Border = Theme.Found,
            BorderWidth = 5,
            Roundness = 0.15f,
            CornerMark = "lock",
        });
    }

    /// <summary>
    /// The sprite map is shared by every dictionary and filled by the first one asked, so this one dictionary
    /// carries every looked-up name of the game (the achievement icons too) whichever screen asks first.
    /// </summary>
    public static SpriteDict Dictionary(World world) => new()
    {
        allSprites =
        {
            Folder(world, "keys", KeyNames),
            Folder(world, "slots", SlotNames),
            AchievementsTab.IconFolder(world),
        },
    };

    private static SpriteFolder Folder(World world, string name, IEnumerable<string> tags) => new()
    {
        folderName = name,
        listSpriteObjects = tags.Select(t => new SpriteObject { tag = t, sprite = world.Sprites.Get(t) }).ToList(),
    };

    private static void Add(World world, string name, Rgba fill, Rgba border, float borderWidth) =>
        world.Sprites.Register(new SpriteDef
        {
            Name = name,
            Shape = SpriteShape.RoundedRect,
            Fill = fill,
            Border = border,
            BorderWidth = borderWidth,
            Roundness = 0.2f,
        });
}
