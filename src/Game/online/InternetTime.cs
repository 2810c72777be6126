using System.Runtime.CompilerServices;
using PassBreaker.Engine;

/// <summary>
/// Asks the internet date endpoint for the time every <see cref="CheckInternetInterval"/> seconds and tells its
/// observers the time, or that there was no answer. Quest messages are timed by this clock, not the device's,
/// so turning the phone's clock forward cannot bring them early.
/// </summary>
public class InternetTime : SceneScript
{
    /// <summary>
    /// No more checks than this wait for an answer at once in the whole game; a hung endpoint must not pile
    /// them up, and a checker of a new scene must not add its own to those the last scene left behind.
    /// </summary>
    public const int MaxChecksUnderWay = 2;

    // per engine, counted from the request's start to its answer, whoever asked and whatever became of them
    internal static readonly ConditionalWeakTable<World, StrongBox<int>> UnderWay = new();

    /// <summary>The internet date endpoint; taken from the endpoint settings when a checker is created.</summary>
    public static string url = EndpointSettings.DefaultTimeUrl;

    /// <summary>The text of the latest answer that counted.</summary>
    public static string? php;

    public bool hasInternetConnection;

    /// <summary>Kept for the layout; the game neither sets nor reads it.</summary>
    public static DateAndTime? internetDateAndTime;

    public static InternetTime? instance;

    /// <summary>Kept for the layout; the game neither sets nor reads it.</summary>
    public TimeSpan tempSpan;

    public DelegateMethod? delegateOnInternetConnected;

    public DelegateMethod? delegateOnInternetDisconnected;

    /// <summary>The internet time of the latest successful check.</summary>
    public DateAndTime? tempDateAndTime;

    public int CheckInternetInterval = 1;

    /// <summary>How long one check may wait for its answer.</summary>
    public double checkTimeoutSeconds = 5;

    private long checksStarted;
    private long newestReported;

    public delegate void DelegateMethod(DateAndTime? internetTime);

    /// <summary>Checks sent and not yet answered, in the whole game.</summary>
    public int ChecksUnderWay => UnderWay.GetOrCreateValue(World).Value;

    public static InternetTime? GetInstance() => LiveInstance.Of(instance);

    protected override void OnCreated()
    {
        if (GetInstance() == null)
        {
            instance = this;
        }

        url = EndpointSettings.Load(World).timeUrl;
        StartRoutine(CoroutineChecInternetEverySecond());
    }

    protected override void OnDestroyed()
    {
        LiveInstance.Release(ref instance, this);
    }

    /// <summary>For layout events: one check now, beside the periodic ones.</summary>
    public void CheckInternet()
    {
        if (ChecksUnderWay >= MaxChecksUnderWay)
        {
            return;
        }

        StartRoutine(CheckOnce());
    }

    private IEnumerator<Wait> CoroutineChecInternetEverySecond()
    {
        while (true)
        {
            yield return Wait.Seconds(CheckInternetInterval);
            CheckInternet();
        }
    }

    private IEnumerator<Wait> CheckOnce()
    {
        var ticket = ++checksStarted;
        var underWay = UnderWay.GetOrCreateValue(World);
        underWay.Value++;
        var request = World.Web.Get(url, TimeSpan.FromSeconds(checkTimeoutSeconds));
        // the answer, not this routine, ends the check: a scene change stops the routine, not the request
        request.Completed += _ => underWay.Value--;
        yield return Wait.Done(request);

        // An answer that took longer than a later check's says an older time: it must not undo the newer one.
        if (ticket < newestReported)
        {
            Log.Info("Internet time answer came after a newer one and was dropped");
            yield break;
        }

        newestReported = ticket;
        var text = request.Succeeded ? request.Text ?? "" : "";
        php = text;
        if (text.Length == 0)
        {
            hasInternetConnection = false;
            delegateOnInternetDisconnected?.Invoke(null);
            yield break;
        }

        hasInternetConnection = true;
        DateAndTime time;
        try
        {
            time = DateAndTimeUtils.ParseDateAndTime(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            // an error page is no time; the body can be long, so only its start goes to the log
            Log.Info("Internet time answer is not a date: " + (text.Length > 60 ? text[..60] + "..." : text));
            yield break;
        }

        tempDateAndTime = time;
        delegateOnInternetConnected?.Invoke(time);
    }
}
