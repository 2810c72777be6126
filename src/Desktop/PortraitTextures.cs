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

        // small rows show the face at a third of its size: mipmaps keep it from shimmering. They are made
        // here, not by the GL: a software GL spends a tenth of a second on its first mipmap, at start
        var pixels = WithMipmaps(PortraitPixels.Render(face), PortraitPixels.Size, out var levels);
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = PortraitPixels.Size,
                Height = PortraitPixels.Size,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        DrawRecorder.NameTexture(tex.Id, null, "trilinear", "clamp", mipmaps: true);
        faces[face] = (tex, uses);
        return tex;
    }

    /// <summary>
    /// The square RGBA picture followed by each smaller level down to 1 × 1, each pixel the rounded mean of the
    /// four below it (the box filter a GL uses), as one texture upload takes them.
    /// </summary>
    public static byte[] WithMipmaps(byte[] pixels, int size, out int levels)
    {
        levels = 1;
        var total = size * size * 4;
        for (var s = size; s > 1; s /= 2)
        {
            levels++;
            total += (s / 2) * (s / 2) * 4;
        }

        var all = new byte[total];
        Array.Copy(pixels, all, size * size * 4);
        var from = 0;
        var to = size * size * 4;
        for (var s = size; s > 1; s /= 2)
        {
            var half = s / 2;
            for (var y = 0; y < half; y++)
            {
                for (var x = 0; x < half; x++)
                {
                    var a = from + ((((2 * y) * s) + (2 * x)) * 4);
                    var b = a + (s * 4);
                    for (var c = 0; c < 4; c++)
                    {
                        all[to + (((y * half) + x) * 4) + c] = (byte)((all[a + c] + all[a + 4 + c] + all[b + c] + all[b + 4 + c] + 2) / 4);
                    }
                }
            }

            from = to;
            to += half * half * 4;
        }

        return all;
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
