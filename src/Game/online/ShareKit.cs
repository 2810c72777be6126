using System.Collections.Frozen;
using System.Globalization;
using System.Numerics;
using System.Text;
using PassBreaker.Engine;

/// <summary>
/// What a phone's share sheet does, on the desktop: pictures are saved as PNG under the data folder's
/// "screenshots" folder, a share copies its text (and the picture's path) to the clipboard, and a short
/// notice tells the player where it went.
/// </summary>
public static class ShareKit
{
    public const string ScreenshotFolder = "screenshots";

    public const string DefaultFileName = "screenshot";

    /// <summary>Longest file name kept, before the extension.</summary>
    public const int MaxFileNameLength = 64;

    // names the Windows shell keeps for devices, with or without an extension
    private static readonly FrozenSet<string> DeviceNames = new[]
    {
        "con", "prn", "aux", "nul",
        "com1", "com2", "com3", "com4", "com5", "com6", "com7", "com8", "com9",
        "lpt1", "lpt2", "lpt3", "lpt4", "lpt5", "lpt6", "lpt7", "lpt8", "lpt9",
    }.ToFrozenSet(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// A name that stays inside the screenshot folder: letters, digits, '_', '-' and single inner dots only,
    /// no device names, not too long; the default when nothing is left.
    /// </summary>
    public static string SafeFileName(string? name)
    {
        var text = name ?? "";
        if (text.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            text = text[..^4];
        }

        var b = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            var allowed = c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_' or '-' or '.';
            var next = allowed ? c : '_';
            // ".." never survives, so no name can climb out of the folder
            if (next == '.' && b.Length > 0 && b[^1] == '.')
            {
                continue;
            }

            b.Append(next);
        }

        var safe = b.ToString().Trim('.');
        if (safe.Length > MaxFileNameLength)
        {
            safe = safe[..MaxFileNameLength].TrimEnd('.');
        }

        if (safe.Trim('_').Length == 0)
        {
            return DefaultFileName;
        }

        var stem = safe.Split('.')[0];
        return DeviceNames.Contains(stem) ? "_" + safe : safe;
    }

    /// <summary>Where a picture of this name is saved.</summary>
    public static string ScreenshotPath(World world, string fileName) =>
        Path.Combine(world.DataFolder, ScreenshotFolder, SafeFileName(fileName) + ".png");

    /// <summary>
    /// Where a new picture of this name goes: the name, then when it was taken, and a number on top when a
    /// picture of that second is already there. An earlier picture is never overwritten.
    /// </summary>
    public static string NewScreenshotPath(World world, string fileName)
    {
        var stamp = world.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        return PlainFiles.FreePath(Path.Combine(world.DataFolder, ScreenshotFolder, SafeFileName(fileName) + "-" + stamp + ".png"));
    }

    /// <summary>
    /// Saves the screen rectangle (pixels, origin at the bottom-left of the screen) as a picture at the
    /// end of this frame's drawing; returns the path it will have. A folder that cannot be made shows as a
    /// failed <paramref name="request"/>, never as an exception.
    /// </summary>
    public static string SaveScreenshot(World world, float x, float y, float width, float height, string fileName, out ScreenshotRequest request)
    {
        var path = NewScreenshotPath(world, fileName);
        var display = world.Display;
        var scale = display.CanvasFit().Scale;
        var bottomLeft = display.ScreenToCanvas(new Vector2(x, display.ScreenHeight - y));
        request = world.Screenshots.Capture(new RectF(bottomLeft.X, bottomLeft.Y, width / scale, height / scale), path);
        return path;
    }

    /// <summary>Shares a saved picture: its message and path go to the clipboard.</summary>
    public static void ShareImage(World world, string? path, string message, string subject)
    {
        if (string.IsNullOrEmpty(path))
        {
            world.Log.Warning("Nothing to share: the screenshot was not saved");
            Notice(world, "The picture could not be saved, so nothing was shared.");
            return;
        }

        var text = message + "\n" + path;
        world.Clipboard.SetText(text);
        // one line in the log: what the player will paste
        world.Log.Info("Copied to the clipboard: " + text.Replace("\n", "\\n", StringComparison.Ordinal));
        world.Log.Info("Shared '" + subject + "': " + path);
        Notice(world, "Copied to the clipboard, with the picture's path:\n" + path);
    }

    /// <summary>Shares a link: the subject (when there is one) and the address go to the clipboard.</summary>
    public static void ShareUrl(World world, string url, string subject = "")
    {
        world.Clipboard.SetText(string.IsNullOrEmpty(subject) ? url : subject + "\n" + url);
        world.Log.Info("Shared link: " + url);
        Notice(world, "Link copied to the clipboard:\n" + url);
    }

    /// <summary>Shows a short notice over the screen; a new one replaces the last.</summary>
    public static ShareNotice Notice(World world, string text, float seconds = ShareNotice.ShowSeconds)
    {
        var notice = world.FindScript<ShareNotice>() ?? world.CreateObject(nameof(ShareNotice)).Add<ShareNotice>();
        notice.Show(text, seconds);
        return notice;
    }

    internal static string Pair(float a, float b) =>
        a.ToString(CultureInfo.InvariantCulture) + " " + b.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A two-line notice drawn over everything near the bottom of the screen for a few seconds.</summary>
public class ShareNotice : SceneScript
{
    public const float ShowSeconds = 3f;

    /// <summary>Canvas rectangle of the notice, measured from the top-left.</summary>
    private static readonly RectF Area = new(160, 900, 1600, 90);

    public string text = "";

    public double hideAt;

    public bool IsShown => text.Length > 0 && World.Time.UnscaledTime < hideAt;

    public void Show(string inText, float seconds = ShowSeconds)
    {
        text = inText;
        hideAt = World.Time.UnscaledTime + seconds;
    }

    protected override void OnOverlay()
    {
        if (!IsShown)
        {
            return;
        }

        var display = World.Display;
        var scale = display.CanvasFit().Scale;
        var screen = display.CanvasToScreen(new RectF(Area.X, DisplaySettings.ReferenceSize.Y - Area.Y - Area.Height, Area.Width, Area.Height));
        // opaque, framed: nothing of the screen below shows through the words
        var border = Math.Max(1, 2 * scale);
        World.Overlay.Box(screen, Theme.Border);
        World.Overlay.Box(new RectF(screen.X + border, screen.Y + border, screen.Width - (2 * border), screen.Height - (2 * border)), Theme.Panel);
        var pad = 12 * scale;
        var inner = new RectF(screen.X + pad, screen.Y + pad, screen.Width - (2 * pad), screen.Height - (2 * pad));
        World.Overlay.Label(inner, text, Math.Max(8, (int)(26 * scale)), new Rgba(0.85f, 1f, 0.9f));
    }
}
