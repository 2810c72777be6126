using PassBreaker.Engine;
using Raylib_cs;

namespace PassBreaker.Desktop;

/// <summary>Image files under content/, each loaded once; a missing file is logged once and drawn as its fill colour.</summary>
internal sealed class TextureCache(string contentRoot, Log log) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    /// <summary>The faces drawn so far, unloaded with the images.</summary>
    public PortraitTextures Portraits { get; } = new();

    public Texture2D? Get(string path)
    {
        if (textures.TryGetValue(path, out var t))
        {
            return t;
        }

        Texture2D? loaded = null;
        var full = Path.GetFullPath(Path.Combine(contentRoot, path));
        if (!full.StartsWith(Path.GetFullPath(contentRoot), StringComparison.Ordinal) || !File.Exists(full))
        {
            log.Warning("Image not found under content/: " + path);
        }
        else
        {
            var tex = Raylib.LoadTexture(full);
            if (Raylib.IsTextureValid(tex))
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                // scrolling textures read past the edge
                Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
                DrawRecorder.NameTexture(tex.Id, full, "bilinear", "repeat", mipmaps: false);
                loaded = tex;
            }
            else
            {
                log.Warning("Image could not be loaded: " + path);
            }
        }

        textures[path] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            if (t is Texture2D tex)
            {
                Raylib.UnloadTexture(tex);
            }
        }

        textures.Clear();
        Portraits.Dispose();
    }
}
