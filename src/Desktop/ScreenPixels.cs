using PassBreaker.Engine;
using Raylib_cs;

namespace PassBreaker.Desktop;

/// <summary>The back buffer's pixels, read once for all the screenshots of a frame.</summary>
internal sealed unsafe class ScreenPixels : IDisposable
{
    private Image image;

    private ScreenPixels(Image image) => this.image = image;

    public int Width => image.Width;

    public int Height => image.Height;

    public static ScreenPixels Read()
    {
        // what is still batched must reach the back buffer first
        Rlgl.DrawRenderBatchActive();
        return new ScreenPixels(Raylib.LoadImageFromScreen());
    }

    /// <summary>
    /// Writes the rectangle (clamped to the window) as PNG; returns its size and where it went. Without
    /// <paramref name="overwrite"/> an existing picture stays and a free name beside it is taken.
    /// </summary>
    public (int Width, int Height, string Path) Save(string path, int x, int y, int w, int h, bool overwrite)
    {
        var x0 = Math.Clamp(x, 0, Width);
        var y0 = Math.Clamp(y, 0, Height);
        var x1 = Math.Clamp(x + w, 0, Width);
        var y1 = Math.Clamp(y + h, 0, Height);
        var cw = x1 - x0;
        var ch = y1 - y0;
        if (cw <= 0 || ch <= 0 || image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            throw new ArgumentException("nothing to save in " + x + "," + y + " " + w + "x" + h);
        }

        var src = new ReadOnlySpan<byte>(image.Data, Width * Height * 4);
        var rgba = new byte[cw * ch * 4];
        for (var row = 0; row < ch; row++)
        {
            src.Slice((((y0 + row) * Width) + x0) * 4, cw * 4).CopyTo(rgba.AsSpan(row * cw * 4));
        }

        if (overwrite)
        {
            Png.Write(path, cw, ch, rgba);
            return (cw, ch, path);
        }

        return (cw, ch, Png.WriteNew(path, cw, ch, rgba));
    }

    public void Dispose()
    {
        if (image.Data != null)
        {
            Raylib.UnloadImage(image);
            image = default;
        }
    }
}
