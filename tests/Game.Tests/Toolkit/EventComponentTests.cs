/*
 * Exercises the components that turn names, delays, presses and object state into event calls.
 * Each test wires listeners that append text to the shared calls list, drives the component
 * through its methods or through Host, and then compares the list, so both the order and the
 * number of calls are checked. Table and Pressable build the objects under test. Settings that
 * creation reads must be given in the callback passed to Add, because that callback runs before
 * the component is created; time passes only when Host steps it.
 */
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Toolkit;

public sealed class EventComponentTests : GameTestBase
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this list starts empty every
    /// time.
    /// </summary>
    private readonly List<string> calls = new();

    /// <summary>
    /// The groups are put in place inside the Add callback so that creation can map them by name.
    /// With no arguments the list is empty rather than null.
    /// </summary>
    private AdvancedEvents Table(params string[] groups)
    {
        var o = World.CreateObject("Events");
        return o.Add<AdvancedEvents>(e =>
        {
            e.listGroupEvents = groups.Select(g => new AdvancedEventGroup { groupName = g }).ToList();
        });
    }

    private static string[] Names(AdvancedEvents e) => e.listGroupEvents!.Select(g => g.groupName!).ToArray();

    /// <summary>A pressable element on a canvas carrying the component.</summary>
    private T Pressable<T>(string name)
        where T : SceneScript, new()
    {
        // The canvas name includes the element's name, while the element itself keeps the plain
        // name that Host.Press looks up.
        var canvas = UiCanvas.Create(World, "Canvas " + name);
        var o = LayoutKit.Box(World, canvas, name, 100, 100, 200, 100);
        o.Add<UiImage>();
        return o.Add<T>();
    }

    [Fact]
    public void A_fire_tells_the_observers_then_the_code_receiver_then_the_wired_group()
    {
        var events = Table("open");
        events.delegate_onEvent += n => calls.Add("observer " + n);
        events.AddReciever("open", () => calls.Add("first receiver"));
        // A second receiver under the same name replaces the first, which is why "first receiver"
        // is missing from the expected calls.
        events.AddReciever("open", () => calls.Add("receiver"));
        events.getEventByName("open")!.onAdvancedEvent.AddListener(() => calls.Add("group"));

        events.CallEvent("open");
        // A name with neither receiver nor group does not throw; it still reaches the observers,
        // giving the last entry, "observer unknown".
        events.CallEvent("unknown");

        Assert.Equal(new[] { "observer open", "receiver", "group", "observer unknown" }, calls);
    }

    [Fact]
    public void Creation_empties_the_observers_and_maps_the_groups_by_name()
    {
        var o = World.CreateObject("Events");
        var events = o.Add<AdvancedEvents>(e =>
        {
            // These values are set before creation runs, so they stand for leftovers: creation
            // must drop the observer and the "old" entry and map only a and b.
            e.delegate_onEvent = n => calls.Add("stale " + n);
            e.dictionaryEvents["old"] = new AdvancedEventGroup { groupName = "old" };
            e.listGroupEvents = new List<AdvancedEventGroup> { new() { groupName = "a" }, new() { groupName = "b" } };
        });

        Assert.Null(events.delegate_onEvent);
        Assert.Equal(new[] { "a", "b" }, events.dictionaryEvents.Keys);

        events.delegate_onEvent += calls.Add;
        events.reset_delegates();
        // The group "a" has no listeners and the observer was just removed, so any entry in calls
        // would have to come from a surviving observer.
        events.CallEvent("a");
        Assert.Empty(calls);
    }

    [Fact]
    public void A_repeated_group_name_stops_the_map_at_the_repeat()
    {
        var events = Table("a", "b");
        events.listGroupEvents!.AddRange(new AdvancedEventGroup[] { new() { groupName = "a" }, new() { groupName = "c" } });

        // The list is now a, b, a, c. The throw at the second a ends the fill, so c is never
        // mapped even though its own name is unique.
        Assert.Throws<ArgumentException>(events.fill_dictionary);
        Assert.Equal(new[] { "a", "b" }, events.dictionaryEvents.Keys);
    }

    [Fact]
    public void A_delayed_fire_goes_through_the_delayed_calls_even_with_no_delay()
    {
        var events = Table();
        events.AddReciever("later", () => calls.Add("later"));

        // With no delay given, the call still waits for the next frame, so code following it runs
        // before the receiver does.
        events.CallEventWithDelay("later");
        Assert.Empty(calls);
        Host.StepFrame();
        Assert.Equal(new[] { "later" }, calls);

        events.CallEventWithDelay("later", 0.5f);
        // Switching the object off does not cancel the pending call: nothing has fired at 0.45 s,
        // and the receiver runs by 0.55 s, past the 0.5 s delay.
        events.Object.SetActive(false);
        Host.StepSeconds(0.45);
        Assert.Single(calls);
        Host.StepSeconds(0.1);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Creating_groups_from_the_names_drops_the_old_groups_and_their_calls()
    {
        var events = Table("a");
        events.getEventByName("a")!.onAdvancedEvent.AddListener(() => calls.Add("old a"));
        events.listGroupEventNames = new List<string> { "a", "b" };

        // New groups are made for both names, so the listener wired to the former "a" is lost, and
        // the map is refilled to match. That is why firing a and b records nothing.
        events.editor_CreateAdvancedEvent();
        events.CallEvent("a");
        events.CallEvent("b");

        Assert.Equal(new[] { "a", "b" }, Names(events));
        Assert.All(events.listGroupEvents!, g => Assert.True(g.isToggled));
        Assert.Empty(calls);
        Assert.Equal(new[] { "a", "b" }, events.dictionaryEvents.Keys);

        events.editor_ClearAdvancedEvents();
        // Clearing leaves the list null, not empty, so code that reads it afterwards has to allow
        // for null; the map is kept but emptied.
        Assert.Null(events.listGroupEvents);
        Assert.Empty(events.dictionaryEvents);
    }

    /// <summary>
    /// In every row the result equals the names. Missing groups are added, surplus ones removed and
    /// differing ones renamed: with names b,a and groups a,x,b, three groups become two, called b
    /// and a.
    /// </summary>
    [Theory]
    [InlineData("a,b,c", "a,x", "a,b,c")]
    [InlineData("a", "a,x,y", "a")]
    [InlineData("b,a", "a,x,b", "b,a")]
    [InlineData("", "a", "")]
    public void Updating_brings_the_groups_in_line_with_the_names(string names, string groups, string expected)
    {
        var events = Table(groups.Split(','));
        events.listGroupEventNames = names.Length == 0 ? new List<string>() : names.Split(',').ToList();

        events.eidtor_UpdateAdvancedEvents();

        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : expected.Split(','), Names(events));
    }

    [Fact]
    public void Updating_renames_a_group_in_place_keeping_its_calls_and_leaves_the_map_alone()
    {
        var events = Table("a", "x");
        events.getEventByName("x")!.onAdvancedEvent.AddListener(() => calls.Add("was x"));
        events.listGroupEventNames = new List<string> { "a", "b", "c" };

        events.eidtor_UpdateAdvancedEvents();
        // The listener was wired while the group was called x and still runs under b, so the group
        // object was renamed, not replaced. The lookup finds b although the map lacks it, so it
        // does not depend on the map.
        events.getEventByName("b")!.onAdvancedEvent.Invoke();

        Assert.Equal(new[] { "was x" }, calls);
        // Updating does not refill the map, which still holds a and x; code that needs the new
        // names there has to fill it again.
        Assert.Equal(new[] { "a", "x" }, events.dictionaryEvents.Keys);
    }

    [Fact]
    public void Reordering_follows_the_names_drops_the_unlisted_and_repeats_a_twice_listed_group()
    {
        var events = Table("a", "b", "c");
        var b = events.getEventByName("b");
        events.listGroupEventNames = new List<string> { "b", "a", "b", "z" };

        events.editor_ReorderEvents();

        // Taking the names in turn, b and a are found, b is found again and z has no group, so it
        // is skipped; c is not listed and drops out. Both b entries are one object, so a change to
        // either shows in both.
        Assert.Equal(new[] { "b", "a", "b" }, Names(events));
        Assert.Same(b, events.listGroupEvents![0]);
        Assert.Same(b, events.listGroupEvents[2]);
    }

    /// <summary>
    /// The object is created enabled and then goes off, on, off, on. Enabled therefore counts
    /// creation plus two switches, 3; Disabled counts 2; Created and FirstFrame happen once; Manual
    /// never starts by itself.
    /// </summary>
    [Theory]
    [InlineData(DelayEvent.TriggerEvent.Manual, 0)]
    [InlineData(DelayEvent.TriggerEvent.Created, 1)]
    [InlineData(DelayEvent.TriggerEvent.FirstFrame, 1)]
    [InlineData(DelayEvent.TriggerEvent.Enabled, 3)]
    [InlineData(DelayEvent.TriggerEvent.Disabled, 2)]
    public void A_delay_event_fires_once_per_matching_moment_after_its_delay(DelayEvent.TriggerEvent trigger, int fires)
    {
        var o = World.CreateObject("Delayed");
        o.Add<DelayEvent>(d =>
        {
            d.delay = 0.25f;
            d.Trigger = trigger;
            d.onDelayEvent.AddListener(() => calls.Add("fired"));
        });

        Host.StepFrame();
        o.SetActive(false);
        o.SetActive(true);
        o.SetActive(false);
        o.SetActive(true);
        Host.StepSeconds(0.2);
        // Only 0.2 s and one frame have passed, short of the 0.25 s delay. The next 0.1 s passes
        // it, and the firings that were pending when the object went off still arrive.
        Assert.Empty(calls);
        Host.StepSeconds(0.1);

        Assert.Equal(fires, calls.Count);
    }

    [Fact]
    public void A_manual_delay_event_waits_for_its_calls_each_with_its_own_delay()
    {
        var d = World.CreateObject("Delayed").Add<DelayEvent>(x =>
        {
            x.delay = 1;
            x.onDelayEvent.AddListener(() => calls.Add("t=" + Math.Round(World.Time.GameTime, 1)));
        });
        var start = World.Time.GameTime;

        d.CallEvent();
        d.CallEventWithCustomDelay(0.5f);
        // Subtracting the start makes the run end near game time 1.05, just after the one-second
        // call is due.
        Host.StepSeconds(1.05 - start);

        // The custom delay of 0.5 applies to its own call only, so that call fires first although
        // it was made second, and the plain call keeps its delay of 1.
        Assert.Equal(new[] { "t=0.5", "t=1" }, calls);
    }

    [Fact]
    public void A_pointer_delayed_event_ignores_presses_until_its_second_event_has_fired()
    {
        var p = Pressable<PointerDelayedEvent>("Key");
        p.delay = 0.5f;
        p.onPointerEvent.AddListener(o => calls.Add("now " + o.Name));
        p.onPointerDelayedEvent.AddListener(o => calls.Add("later " + o.Name));

        Host.Press("Key");
        Assert.True(p.isPressed);
        Host.StepSeconds(0.2);
        // This press comes at 0.2 s, inside the 0.5 s wait, and neither fires anything nor
        // restarts the wait: the delayed event still arrives by 0.6 s in total.
        Host.Press("Key");
        Host.StepSeconds(0.4);
        Assert.Equal(new[] { "now Key", "later Key" }, calls);
        Assert.False(p.isPressed);

        Host.Press("Key");
        Assert.Equal("now Key", calls[^1]);
    }

    [Fact]
    public void A_pointer_delayed_event_switched_off_while_waiting_takes_presses_again_when_switched_on()
    {
        var p = Pressable<PointerDelayedEvent>("Key");
        p.delay = 0.5f;
        p.onPointerEvent.AddListener(_ => calls.Add("now"));
        p.onPointerDelayedEvent.AddListener(_ => calls.Add("later"));

        Host.Press("Key");
        // Switching off cancels the delayed event, so "later" never appears. The pressed state
        // must not outlive it, or the element would ignore every press after being switched on
        // again.
        p.Object.SetActive(false);
        Host.StepSeconds(1);
        Assert.Equal(new[] { "now" }, calls);

        p.Object.SetActive(true);
        Host.Press("Key");
        Assert.Equal(new[] { "now", "now" }, calls);
    }

    [Fact]
    public void Pointer_events_fire_with_their_own_object_through_either_name()
    {
        var p = Pressable<PointerEvents>("Pad");
        p.onPointerDownEvent.AddListener(o => calls.Add(o.Name));

        Host.Press("Pad");

        // Both names give the same event object, so a listener added through one is called when
        // the other is used.
        Assert.Same(p.pointerDownEvent, p.onPointerDownEvent);
        Assert.Equal(new[] { "Pad" }, calls);
    }

    [Fact]
    public void A_switch_fires_the_new_state_before_changing_its_look_and_set_switch_fires_nothing()
    {
        var s = Pressable<SwitchEvent>("Switch");
        var image = s.Object.Get<UiImage>()!;
        var on = new SpriteDef { Name = "on" };
        var off = new SpriteDef { Name = "off" };
        s.swapSprites = true;
        s.spriteOn = on;
        s.spriteOff = off;
        s.colorOn = Rgba.Green;
        s.colorOff = Rgba.Red;
        // The listener reads the sprite at the moment it is called, which shows whether the look
        // has changed yet; "own" stands for an image without a sprite.
        s.SwitchOffEvent.AddListener(o => calls.Add("off, look " + (image.Sprite?.Name ?? "own")));
        s.SwitchOnEvent.AddListener(o => calls.Add("on, look " + image.Sprite!.Name));
        Host.StepFrame();
        // The colour for the on state is not applied at the start: the image stays white until the
        // first switch.
        Assert.Equal(Rgba.White, image.Color);

        Host.Press("Switch");
        // The switch starts on, so the first press turns it off. Listeners see the former look in
        // both cases, first no sprite and then the off sprite.
        Assert.False(s.isON);
        Assert.Equal((Rgba.Red, off), (image.Color, image.Sprite));
        Host.Press("Switch");
        Assert.Equal((Rgba.Green, on), (image.Color, image.Sprite));
        Assert.Equal(new[] { "off, look own", "on, look off" }, calls);

        s.SetSwitch(false);
        image.Color = Rgba.Blue;
        // The state is already off, yet the call applies the look again, turning the blue just set
        // back to red. Neither call reaches the listeners, so the count stays at 2.
        s.SetSwitch(false);
        Assert.Equal((false, Rgba.Red, off), (s.isON, image.Color, image.Sprite));
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void A_switch_without_sprite_swapping_only_changes_its_colour()
    {
        var s = Pressable<SwitchEvent>("Switch");
        var own = new SpriteDef { Name = "own" };
        var image = s.Object.Get<UiImage>()!;
        image.Sprite = own;
        s.spriteOff = new SpriteDef { Name = "off" };
        Host.StepFrame();

        Host.Press("Switch");

        // The off colour was never set, so its default of all zeros is applied, while the image
        // keeps its sprite because swapping was not turned on.
        Assert.Equal((new Rgba(0, 0, 0, 0), own), (image.Color, image.Sprite));
    }

    [Fact]
    public void The_first_call_event_fires_when_its_object_is_created()
    {
        // The listener has to be added inside the callback, since the event fires during Add and a
        // later listener would miss it.
        World.CreateObject("First").Add<ExecuteFirstEvent>(e => e.onAwakeEvent.AddListener(() => calls.Add("awake")));
        Assert.Equal(new[] { "awake" }, calls);
    }
}
