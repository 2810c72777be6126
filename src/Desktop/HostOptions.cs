/*
 * Turns the command line into one settings object and works out where the program keeps its data.
 * Parse walks the arguments once from left to right, filling a fresh instance whose initial values
 * are the defaults, and stops at the first mistake with null and a message. When an option is
 * repeated, the later one wins. ResolveDataFolder is a separate step: Parse stores the folder as
 * typed, and the caller passes it on together with a way to look up environment variables.
 */
using System.Globalization;
using PassBreaker.Engine;

namespace PassBreaker.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed class HostOptions
{
    /// <summary>
    /// Kept by hand beside the switch in Parse, so a new option has to be added in both. The
    /// closing quotes set the margin that is stripped from each line.
    /// </summary>
    public const string Usage = """
        Usage: PassBreaker [options]

          --data-dir DIR     keep preferences, saves and the log in DIR
                             (default: $XDG_DATA_HOME/passbreaker, else ~/.local/share/passbreaker)
          --windowed WxH     open a window of W by H pixels (default: as the window was
                             left at the last quit, else 1280x720)
          --fullscreen       start in full screen (F11 toggles it; default: as left)
          --scene NAME       start in the scene NAME
          --mute             no sound
          --frames N         quit after N frames (automation)
          --screenshot FILE  save the whole window as PNG at the last frame (automation)
          --no-frame-limit   no frame rate cap and every frame drawn, whatever the game asks (measurement)
          --frame-log FILE   write each frame's time in ms to FILE at exit (measurement)
          --record-frame FILE  write the drawing calls of the last frame to FILE, for
                             bench/BareLoop to replay (measurement)
          --time-url URL     internet time endpoint (default from settings.json in the data folder)
          --list-url URL     remote list endpoint (default from settings.json in the data folder)
          --dev              the developer panel on F10 (test hooks that can delete the save)
          --help             show this text
        """;

    public string? DataDir { get; private set; }

    /// <summary>
    /// 1280 by 720 is also what stands here when no size was asked for; SizeGiven tells the two
    /// cases apart.
    /// </summary>
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>
    /// False both by default and after --windowed; WindowModeGiven tells whether the command line
    /// chose it.
    /// </summary>
    public bool Fullscreen { get; private set; }

    /// <summary>--windowed was given: its size wins over the window kept from the last run.</summary>
    public bool SizeGiven { get; private set; }

    /// <summary>--windowed or --fullscreen was given: full screen or not wins over the window kept from the last run.</summary>
    public bool WindowModeGiven { get; private set; }

    public string? Scene { get; private set; }

    public bool Mute { get; private set; }

    /// <summary>Frames to run before quitting; 0 runs until the window closes.</summary>
    public long Frames { get; private set; }

    public string? Screenshot { get; private set; }

    public bool Help { get; private set; }

    public bool NoFrameLimit { get; private set; }

    public string? FrameLog { get; private set; }

    /// <summary>Where the last frame's drawing calls go.</summary>
    public string? RecordFrame { get; private set; }

    /// <summary>
    /// Null when the option was not given, as with the other text options.
    /// </summary>
    public string? TimeUrl { get; private set; }

    public string? ListUrl { get; private set; }

    /// <summary>The developer panel is there; a player's run has none.</summary>
    public bool Dev { get; private set; }

    /// <summary>Parses the arguments; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Takes the argument after the current option and moves i onto it, so the loop does
            // not read it again as an option. Returns null without moving when there is none or
            // when the next one starts with two dashes: in "--frame-log --mute" the log has no
            // value, and Parse reports that. A single dash is accepted as the start of a value.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }

                return args[++i];
            }

            switch (a)
            {
                // Parsing goes on after this, so a mistake later in the line still makes Parse
                // return null instead of an object with Help set.
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    o.WindowModeGiven = true;
                    break;
                case "--mute":
                    o.Mute = true;
                    break;
                case "--dev":
                    o.Dev = true;
                    break;
                case "--no-frame-limit":
                    o.NoFrameLimit = true;
                    break;
                case "--frame-log":
                    o.FrameLog = Value();
                    // Covers a missing value (null) as well as an empty or blank one passed in
                    // quotes.
                    if (string.IsNullOrWhiteSpace(o.FrameLog))
                    {
                        error = "--frame-log needs a file name";
                        return null;
                    }

                    break;
                case "--record-frame":
                    o.RecordFrame = Value();
                    if (string.IsNullOrWhiteSpace(o.RecordFrame))
                    {
                        error = "--record-frame needs a file name";
                        return null;
                    }

                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }

                    break;
                case "--scene":
                    o.Scene = Value();
                    if (string.IsNullOrWhiteSpace(o.Scene))
                    {
                        error = "--scene needs a scene name";
                        return null;
                    }

                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot))
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }

                    break;
                case "--frames":
                    // NumberStyles.None lets only digits through: no sign, spaces or separators. A
                    // missing value or a number too big for a long fails too. Zero is refused
                    // because Frames uses it to mean no limit.
                    if (!long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    {
                        error = "--frames needs a whole number above 0";
                        return null;
                    }

                    o.Frames = n;
                    break;
                case "--windowed":
                    if (!TryParseSize(Value(), out var w, out var h))
                    {
                        error = "--windowed needs a size like 1280x720 (each side 200 to 16384)";
                        return null;
                    }

                    o.Width = w;
                    o.Height = h;
                    // Undoes an earlier --fullscreen, so the last of the two options decides the
                    // mode. With --windowed 800x600 first and --fullscreen after it, the size
                    // stays 800 by 600 with SizeGiven set, but Fullscreen is true.
                    o.Fullscreen = false;
                    o.SizeGiven = o.WindowModeGiven = true;
                    break;
                case "--time-url" or "--list-url":
                    var url = Value();
                    // Both address options share this check; a still holds the option's name, so
                    // the message and the choice below follow it.
                    if (!LinkOpener.IsWebAddress(url))
                    {
                        error = a + " needs an http or https address";
                        return null;
                    }

                    if (a == "--time-url")
                    {
                        o.TimeUrl = url;
                    }
                    else
                    {
                        o.ListUrl = url;
                    }

                    break;
                default:
                    // Names must match exactly, including case, and values come as a separate
                    // argument, so "--frames=10" ends up here.
                    error = "unknown option: " + a;
                    return null;
            }
        }

        return o;
    }

    /// <summary>
    /// Splits at x or X and needs exactly two parts: "1280x720" gives 1280 and 720, while "1280" or
    /// "1x2x3" fails. A null text gives null parts, which don't match the pattern. On false, w and
    /// h may already hold a parsed number, so they count only when the result is true.
    /// </summary>
    private static bool TryParseSize(string? s, out int w, out int h)
    {
        w = h = 0;
        var parts = s?.Split('x', 'X');
        return parts is { Length: 2 }
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 200 and <= 16384 && h is >= 200 and <= 16384;
    }

    /// <summary>--data-dir, else $XDG_DATA_HOME/passbreaker, else ~/.local/share/passbreaker.</summary>
    public static string ResolveDataFolder(string? dataDir, Func<string, string?> env)
    {
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            // A relative folder is taken from the current directory and made absolute here.
            return Path.GetFullPath(dataDir);
        }

        var xdg = env("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored like an unset one, and the choice falls through to
        // the home folder.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "passbreaker");
        }

        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            // Without a usable HOME, the runtime's own idea of the user's profile folder is used.
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", "passbreaker");
    }
}
