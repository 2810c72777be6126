using PassBreaker.Engine;

namespace Kestrine.SpriteDict;

/// <summary>One named picture of a dictionary.</summary>
public class SpriteObject
{
    public string tag = "";
    public SpriteDef? sprite;

    /// <summary>Editor option; not read at run time.</summary>
    public bool useCustomTag;
}

/// <summary>A labelled group of entries; the label only helps whoever edits the dictionary.</summary>
public class SpriteFolder
{
    public string folderName = "";
    public List<SpriteObject> listSpriteObjects = new();

    /// <summary>Editor display state; not read at run time.</summary>
    public bool isOpened;
}

/// <summary>
/// Sprites looked up by name. The lookup map is shared by every dictionary and filled lazily by the first
/// one asked, so every dictionary of the program must agree on the names it serves.
/// </summary>
public class SpriteDict
{
    public static readonly Dictionary<string, SpriteDef?> dictSprites = new();

    public List<SpriteFolder> allSprites = new();

    /// <summary>
    /// Refills the shared map from this dictionary. A tag used twice throws at that entry and leaves the
    /// entries before it in the map.
    /// </summary>
    public void UpdateDictionary()
    {
        dictSprites.Clear();
        foreach (var folder in allSprites)
        {
            foreach (var entry in folder.listSpriteObjects)
            {
                dictSprites.Add(entry.tag, entry.sprite);
            }
        }
    }

    public SpriteDef? GetSprite(string in_string)
    {
        if (dictSprites.Count == 0)
        {
            UpdateDictionary();
        }

        if (dictSprites.TryGetValue(in_string, out var sprite) && sprite != null)
        {
            return sprite;
        }

        GameStatics.World?.Log.Info("SpriteDictionary NotFound :" + in_string);
        return null;
    }
}
