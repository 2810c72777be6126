/*
 * Lets online tests write a settings file that names their own time endpoint, build an internet
 * clock with a chosen interval and timeout, and compare dates as plain text.
 */
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Online;

/// <summary>Points the game's endpoint settings at a test address and steps frames while real answers arrive.</summary>
public abstract class OnlineTestBase : GameTestBase
{
    /// <summary>
    /// The url goes into the JSON text unescaped, so it must hold no quote or backslash.
    /// </summary>
    protected void UseTimeUrl(string url) =>
        File.WriteAllText(Path.Combine(World.DataFolder, EndpointSettings.FileName), "{\"timeUrl\": \"" + url + "\"}");

    protected InternetTime CreateClock(int interval, double timeoutSeconds = 5)
    {
        var clock = World.CreateObject("InternetTime").Add<InternetTime>(c =>
        {
            c.CheckInternetInterval = interval;
            c.checkTimeoutSeconds = timeoutSeconds;
        });
        return clock;
    }

    /// <summary>
    /// A null date gives "none", so a missing time can be compared as text too.
    /// </summary>
    protected static string Text(DateAndTime? t) =>
        t == null ? "none" : t.month + "-" + t.day + "-" + t.year + "/" + t.hour + ":" + t.minutes + ":" + t.seconds;
}
