using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Online;

/// <summary>Points the game's endpoint settings at a test address and steps frames while real answers arrive.</summary>
public abstract class OnlineTestBase : GameTestBase
{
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

    /// <summary>Steps frames, letting real time pass for the web answers, until the condition holds.</summary>
    protected bool StepUntilReal(Func<bool> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition())
            {
                return true;
            }

            Host.StepFrame();
            Thread.Sleep(2);
        }

        return condition();
    }

    protected static string Text(DateAndTime? t) =>
        t == null ? "none" : t.month + "-" + t.day + "-" + t.year + "/" + t.hour + ":" + t.minutes + ":" + t.seconds;
}
