/*
 * Hands text straight to Raylib's clipboard call and keeps no state itself.
 */
using PassBreaker.Engine;
using Raylib_cs;

namespace PassBreaker.Desktop;

/// <summary>The window system's clipboard.</summary>
internal sealed class SystemClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
