using PassBreaker.Engine;
using Raylib_cs;

namespace PassBreaker.Desktop;

/// <summary>
/// One texture per face, painted the first time the face is drawn. Targets come and go all game long, so
/// only the faces drawn most lately are kept.
/// </summary>
internal sealed unsafe class PortraitTextures : IDisposable
{
    public const int Capacity = 64;

    private readonly Dictionary<FaceTraits, (Texture2D Texture, long LastUse)> faces = new();
    private long uses;

    public int Count => faces.Count;

    public Texture2D Get(FaceTraits face)
    {
        uses++;
        if (faces.TryGetValue(face, out var known))
        {
            faces[face] = (known.Texture, uses);
            return known.Texture;
        }

        if (faces.Count >= Capacity)
        {
            DropOldest();
        }

        var pixels = PortraitPixels.Render(face);
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = PortraitPixels.Size,
                Height = PortraitPixels.Size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }

        // small rows show the face at a third of its size: mipmaps keep it from shimmering
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        faces[face] = (tex, uses);
        return tex;
    }

    private void DropOldest()
    {
        var oldest = default(FaceTraits);
        var oldestUse = long.MaxValue;
        foreach (var (face, entry) in faces)
        {
            if (entry.LastUse < oldestUse)
            {
                oldest = face;
                oldestUse = entry.LastUse;
            }
        }

        // the frame so far may still draw it
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(faces[oldest].Texture);
        faces.Remove(oldest);
    }

    public void Dispose()
    {
        foreach (var entry in faces.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        faces.Clear();
    }
}
