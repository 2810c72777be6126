/*
 * Checks the script lifecycle twice: as a bare table of moves between states, and as the states a
 * script passes through inside a running host. EveryPair crosses the enum with itself and looks
 * each pair up in Allowed, so a new state counts as refused everywhere until its moves are listed
 * there. The theory drives a fresh Rec to the start state along PathTo, then tries one move. The
 * two facts leave MoveTo alone and let activation, enabling, frames and destruction change the
 * state.
 */
namespace PassBreaker.Engine.Tests;

public class ScriptStateTests
{
    // every move the lifecycle allows; any pair not listed must be refused
    private static readonly (ScriptState From, ScriptState To)[] Allowed =
    [
        (ScriptState.New, ScriptState.Created),
        (ScriptState.Created, ScriptState.Enabled),
        (ScriptState.Enabled, ScriptState.Started),
        (ScriptState.Enabled, ScriptState.Created),
        (ScriptState.Started, ScriptState.Paused),
        (ScriptState.Paused, ScriptState.Started),
        (ScriptState.New, ScriptState.Destroying),
        (ScriptState.Created, ScriptState.Destroying),
        (ScriptState.Enabled, ScriptState.Destroying),
        (ScriptState.Started, ScriptState.Destroying),
        (ScriptState.Paused, ScriptState.Destroying),
        (ScriptState.Destroying, ScriptState.Destroyed),
    ];

    public static TheoryData<ScriptState, ScriptState, bool> EveryPair()
    {
        var data = new TheoryData<ScriptState, ScriptState, bool>();
        foreach (var from in Enum.GetValues<ScriptState>())
        {
            foreach (var to in Enum.GetValues<ScriptState>())
            {
                data.Add(from, to, Allowed.Contains((from, to)));
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryPair))]
    public void Lifecycle_allows_only_its_forward_moves_and_refuses_the_rest_by_throwing(ScriptState from, ScriptState to, bool allowed)
    {
        Assert.Equal(allowed, ScriptLifecycle.CanMove(from, to));

        var script = new Rec();
        foreach (var step in PathTo(from))
        {
            script.MoveTo(step);
        }

        // Shows that the path really reached the start state; a new enum member without its own
        // arm in PathTo fails here.
        Assert.Equal(from, script.State);
        if (allowed)
        {
            script.MoveTo(to);
            Assert.Equal(to, script.State);
        }
        else
        {
            Assert.Throws<InvalidOperationException>(() => script.MoveTo(to));
            // A refused move must throw before it changes anything, so the old state still stands.
            Assert.Equal(from, script.State);
        }
    }

    [Fact]
    public void State_follows_creation_enabling_the_first_frame_pauses_and_destroy()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var o = w.CreateObject("a");
        // Switched off before the script is added, so the script stays New until the object is
        // activated.
        o.SetActive(false);
        var s = o.Add<Rec>();
        var seen = new List<ScriptState> { s.State };
        void Note() => seen.Add(s.State);

        o.SetActive(true);
        Note();
        // Disabling before any frame has run takes the script from Enabled back to Created, not to
        // Paused, which only a started script reaches.
        s.Enabled = false;
        Note();
        s.Enabled = true;
        host.StepFrame();
        Note();
        o.SetActive(false);
        Note();
        o.SetActive(true);
        Note();
        // Destruction waits for the frame: the state noted right after this call is still Started,
        // and Destroyed shows only after the next StepFrame.
        s.DestroySelf();
        Note();
        host.StepFrame();
        Note();

        Assert.Equal(
            new[]
            {
                ScriptState.New, ScriptState.Enabled, ScriptState.Created, ScriptState.Started,
                ScriptState.Paused, ScriptState.Started, ScriptState.Started, ScriptState.Destroyed,
            },
            seen);
    }

    [Fact]
    public void A_script_that_enables_itself_again_while_being_destroyed_stays_destroyed()
    {
        using var host = Fixture.Host();
        var j = new Journal(host.World);
        var s = host.World.CreateObject("a").Add<Clinging>(c => { c.Journal = j; c.Label = "a"; c.LogFrames = false; });
        host.StepFrame();
        // Drops the lines from creation and the first frame, so the next Take holds only what
        // destruction wrote.
        j.Take();

        s.DestroySelf();
        host.StepFrame();

        Assert.Equal(new[] { "2 a.disabled", "2 a.destroyed" }, j.Take());
        Assert.Equal(ScriptState.Destroyed, s.State);
        host.StepFrame();
        Assert.Empty(j.Lines);
    }

    /// <summary>
    /// Each route uses only moves listed in Allowed. Destroying is reached straight from New, and
    /// the last arm serves Destroyed.
    /// </summary>
    private static IEnumerable<ScriptState> PathTo(ScriptState state) => state switch
    {
        ScriptState.New => [],
        ScriptState.Created => [ScriptState.Created],
        ScriptState.Enabled => [ScriptState.Created, ScriptState.Enabled],
        ScriptState.Started => [ScriptState.Created, ScriptState.Enabled, ScriptState.Started],
        ScriptState.Paused => [ScriptState.Created, ScriptState.Enabled, ScriptState.Started, ScriptState.Paused],
        ScriptState.Destroying => [ScriptState.Destroying],
        _ => [ScriptState.Destroying, ScriptState.Destroyed],
    };

    // its disable call switches it back on, as a careless panel might
    private sealed class Clinging : Rec
    {
        protected internal override void OnDisabled()
        {
            base.OnDisabled();
            Enabled = true;
        }
    }
}
