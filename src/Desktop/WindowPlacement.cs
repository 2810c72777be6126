using System.Text.Json;
using PassBreaker.Engine;

namespace PassBreaker.Desktop;

/// <summary>Where the window stood and how big it was when windowed, and whether it was in full screen.</summary>
/// <param name="X">left of the window's inside on the desktop; null: the window manager places it</param>
/// <param name="Y">top of the window's inside on the desktop</param>
public readonly record struct WindowState(int? X, int? Y, int Width, int Height, bool Fullscreen)
{
    public override string ToString() =>
        Width + "x" + Height + (X is { } x && Y is { } y ? " at " + x + "," + y : "") + (Fullscreen ? ", full screen" : ", windowed");
}

/// <summary>One monitor's part of the desktop.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public long Overlap(int x, int y, int width, int height)
    {
        var w = Math.Min(X + Width, x + width) - Math.Max(X, x);
        var h = Math.Min(Y + Height, y + height) - Math.Max(Y, y);
        return w > 0 && h > 0 ? (long)w * h : 0;
    }
}

/// <summary>
/// The window as the player left it: kept in window.json in the data folder at quit, brought back at the next
/// start. The command line wins over what was kept, and a kept window that no longer fits the screens is moved
/// and shrunk onto one.
/// </summary>
internal static class WindowPlacement
{
    public const string FileName = "window.json";

    /// <summary>The smallest window the host allows.</summary>
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    /// <summary>The window to open: what was kept, with what the command line says in its place.</summary>
    public static WindowState Choose(WindowState? kept, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var start = kept ?? new WindowState(null, null, options.Width, options.Height, options.Fullscreen);
        if (options.SizeGiven)
        {
            start = start with { Width = options.Width, Height = options.Height };
        }

        if (options.WindowModeGiven)
        {
            start = start with { Fullscreen = options.Fullscreen };
        }

        return start;
    }

    /// <summary>
    /// The window moved and shrunk onto the monitor it overlaps most (the first one when it overlaps none): no
    /// larger than that monitor, and wholly on it. A window with no position keeps none. No monitors known: as it is.
    /// </summary>
    public static WindowState Fit(WindowState state, IReadOnlyList<MonitorArea> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (monitors.Count == 0)
        {
            return state;
        }

        var on = monitors[0];
        if (state.X is { } x0 && state.Y is { } y0)
        {
            var best = 0L;
            foreach (var m in monitors)
            {
                var overlap = m.Overlap(x0, y0, state.Width, state.Height);
                if (overlap > best)
                {
                    best = overlap;
                    on = m;
                }
            }
        }

        var width = Math.Clamp(state.Width, MinWidth, Math.Max(MinWidth, on.Width));
        var height = Math.Clamp(state.Height, MinHeight, Math.Max(MinHeight, on.Height));
        if (state.X is not { } x || state.Y is not { } y)
        {
            return state with { Width = width, Height = height };
        }

        return state with
        {
            X = Math.Clamp(x, on.X, Math.Max(on.X, on.X + on.Width - width)),
            Y = Math.Clamp(y, on.Y, Math.Max(on.Y, on.Y + on.Height - height)),
            Width = width,
            Height = height,
        };
    }

    /// <summary>The kept window; null when none was kept or the file is unusable (a damaged one is set aside).</summary>
    public static WindowState? Load(string dataFolder, SafeFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        WindowState? kept = null;
        file.Read(Path.Combine(dataFolder, FileName), text => (kept = Parse(text)) != null);
        return kept;
    }

    public static bool Save(string dataFolder, SafeFile file, WindowState state)
    {
        ArgumentNullException.ThrowIfNull(file);
        return file.Write(Path.Combine(dataFolder, FileName), Format(state));
    }

    public static string Format(WindowState s)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            if (s.X is { } x && s.Y is { } y)
            {
                json.WriteNumber("x", x);
                json.WriteNumber("y", y);
            }

            json.WriteNumber("width", s.Width);
            json.WriteNumber("height", s.Height);
            json.WriteBoolean("fullscreen", s.Fullscreen);
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The state in <paramref name="text"/>; null unless it has a size of at least the smallest window.</summary>
    public static WindowState? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !Int(root, "width", out var width) || !Int(root, "height", out var height)
                || width is < MinWidth or > 16384 || height is < MinHeight or > 16384)
            {
                return null;
            }

            var fullscreen = root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True;
            int? x = null;
            int? y = null;
            if (Int(root, "x", out var px) && Int(root, "y", out var py))
            {
                x = px;
                y = py;
            }

            return new WindowState(x, y, width, height, fullscreen);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool Int(JsonElement root, string name, out int value)
    {
        value = 0;
        return root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }
}
