using System.Runtime.CompilerServices;
using PassBreaker.Engine;

/// <summary>
/// One check of the internet time: its request, kept and sent again for a later check so that checking every
/// second makes no garbage, and the checker waiting for its answer.
/// </summary>
internal sealed class TimeCheck
{
    public WebRequest? Request;
    public InternetTime? Owner;
    public long Ticket;

    /// <summary>The owner has read the answer, or it has none to read yet.</summary>
    public bool Read = true;

    public bool UnderWay => Request is { IsDone: false };

    /// <summary>Answered and read, or answered to a checker that no longer listens: ready for the next check.</summary>
    public bool Free => Request is { IsDone: true } && (Read || Owner is not { Listening: true });
}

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

    // per engine, each under way from the request's start to its answer, whoever asked and whatever became of them
    internal static readonly ConditionalWeakTable<World, List<TimeCheck>> UnderWay = new();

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
    private Routine? answers;

    public delegate void DelegateMethod(DateAndTime? internetTime);

    /// <summary>Checks sent and not yet answered, in the whole game.</summary>
    public int ChecksUnderWay
    {
        get
        {
            var n = 0;
            foreach (var check in UnderWay.GetOrCreateValue(World))
            {
                if (check.UnderWay)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Whether answers to this checker's checks are still read (its routines stop with its object).</summary>
    internal bool Listening => answers is { IsRunning: true };

    public static InternetTime? GetInstance() => LiveInstance.Of(instance);

    protected override void OnCreated()
    {
        if (GetInstance() == null)
        {
            instance = this;
        }

        url = EndpointSettings.Load(World).timeUrl;
        StartRoutine(CoroutineChecInternetEverySecond());
        answers = StartRoutine(ReadAnswers());
    }

    protected override void OnDestroyed()
    {
        LiveInstance.Release(ref instance, this);
    }

    /// <summary>For layout events: one check now, beside the periodic ones.</summary>
    public void CheckInternet()
    {
        if (ChecksUnderWay >= MaxChecksUnderWay || !Listening)
        {
            return;
        }

        var checks = UnderWay.GetOrCreateValue(World);
        TimeCheck? check = null;
        foreach (var c in checks)
        {
            // one whose request already goes to this address, else any that is free
            if (c.Free && (check == null || c.Request!.Url == url))
            {
                check = c;
            }
        }

        if (check == null)
        {
            check = new TimeCheck();
            checks.Add(check);
        }

        check.Owner = this;
        check.Ticket = ++checksStarted;
        check.Read = false;
        var timeout = TimeSpan.FromSeconds(checkTimeoutSeconds);
        if (check.Request != null && check.Request.Url == url)
        {
            World.Web.Again(check.Request, timeout);
        }
        else
        {
            check.Request = World.Web.Get(url, timeout);
        }
    }

    private IEnumerator<Wait> CoroutineChecInternetEverySecond()
    {
        while (true)
        {
            yield return Wait.Seconds(CheckInternetInterval);
            CheckInternet();
        }
    }

    /// <summary>Reads the answers to this checker's checks as they arrive, oldest check first.</summary>
    private IEnumerator<Wait> ReadAnswers()
    {
        var answered = Wait.Until(HasAnswer);
        while (true)
        {
            yield return answered;
            while (NextAnswer() is { } check)
            {
                check.Read = true;
                try
                {
                    Answer(check.Ticket, check.Request!);
                }
                catch (Exception e)
                {
                    // an observer's fault loses that answer, not the answers to come
                    World.ReportException(e, "internet time answer");
                }
            }
        }
    }

    private bool HasAnswer() => NextAnswer() != null;

    private TimeCheck? NextAnswer()
    {
        TimeCheck? next = null;
        foreach (var c in UnderWay.GetOrCreateValue(World))
        {
            if (c.Owner == this && !c.Read && c.Request!.IsDone && (next == null || c.Ticket < next.Ticket))
            {
                next = c;
            }
        }

        return next;
    }

    private void Answer(long ticket, WebRequest request)
    {
        // An answer that took longer than a later check's says an older time: it must not undo the newer one.
        if (ticket < newestReported)
        {
            Log.Info("Internet time answer came after a newer one and was dropped");
            return;
        }

        newestReported = ticket;
        var text = request.Succeeded ? request.Text ?? "" : "";
        php = text;
        if (text.Length == 0)
        {
            hasInternetConnection = false;
            delegateOnInternetDisconnected?.Invoke(null);
            return;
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
            return;
        }

        tempDateAndTime = time;
        delegateOnInternetConnected?.Invoke(time);
    }
}
