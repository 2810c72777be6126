using PassBreaker.Engine;

/// <summary>
/// Shows how much time is left at a glance: the timer takes the palette's hurry colour under 30 seconds (amber, or a
/// pale yellow) and its warning colour under 10 (red, or orange), and each of the last ten seconds ticks on the second
/// sound channel (so it is muted with the sounds). The end panel's header is in the accent for a win (green, or blue)
/// and in the warning colour for a loss.
/// </summary>
public class HackUrgency : SceneScript
{
    public const int HurryBelow = 30;
    public const int UrgentBelow = 10;

    /// <summary>Ticks are heard as the timer shows 10, 9 … 1; at 0 the hack's own end sounds instead.</summary>
    public const int TicksFrom = 10;

    public static Rgba Hurry => Theme.Palette.Hurry;

    public static Rgba Urgent => Theme.Warning;

    public static Rgba Won => Theme.Accent;

    public static Rgba Lost => Theme.Warning;

    public GameMechanic? gameMechanic;
    public AudioManagerHandler? audioManagerHandler;

    private Rgba calm;

    public static Rgba HeaderColor(bool won) => won ? Won : Lost;

    public static Rgba TimerColor(int secondsLeft, Rgba calm) =>
        secondsLeft < UrgentBelow ? Urgent : secondsLeft < HurryBelow ? Hurry : calm;

    protected override void OnCreated()
    {
        if (gameMechanic?.txtTimer is { } label)
        {
            calm = label.Color;
        }

        gameMechanic?.onSecond.AddListener(OnSecond);
    }

    protected override void OnStart() => Paint();

    /// <summary>One second of the countdown gone: the timer's colour, and a tick near the end.</summary>
    public void OnSecond()
    {
        var game = gameMechanic;
        if (game == null)
        {
            return;
        }

        Paint();
        if (game.timer is > 0 and <= TicksFrom)
        {
            audioManagerHandler?.PlaySecondSound(ShellSounds.CountdownTick);
        }
    }

    private void Paint()
    {
        if (gameMechanic is { txtTimer: { } label } game)
        {
            label.Color = TimerColor(game.timer, calm);
        }
    }
}
