/*
 * Checks SceneDistributer, which carries a package with a job, a view state and the hacking result
 * from one scene to the next. InvokeSceneTransition marks an arrival: the first calls the
 * delegateFirstScene observers, later ones hand the package to the delegateOnSceneTransition
 * observers, and afterwards the package and both observer lists are emptied. Observers therefore
 * have to subscribe anew before each arrival, and tests of a later arrival first use up the first
 * one with an extra call. SceneDistributerHandler passes scene events on to the carrier, of which
 * one survives scene loads.
 */
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Core;

namespace PassBreaker.Game.Tests.Shell;

public sealed class SceneDistributerTests : GameTestBase
{
    /// <summary>
    /// A bare view state, enough to recognise in the package that the observers receive.
    /// </summary>
    private sealed class TestViewState : BaseViewState
    {
    }

    private SceneDistributer MakeCarrier(string name = "Carrier") => World.CreateObject(name).Add<SceneDistributer>();

    [Fact]
    public void The_first_arrival_reaches_only_first_scene_observers_and_empties_both_lists()
    {
        var carrier = MakeCarrier();
        Assert.True(carrier.PACKAGE.FIRST_SCENE);
        var firstCalls = new List<bool>();
        var transitionCalls = 0;
        // an observer of the first scene is told while the package still says so
        carrier.delegateFirstScene += () => firstCalls.Add(carrier.PACKAGE.FIRST_SCENE);
        carrier.delegateOnSceneTransition += _ => transitionCalls++;

        // The handler is given no reference to the carrier; it has to find it by itself.
        World.CreateObject("Handler").Add<SceneDistributerHandler>().EventInvokeSceneTransition();

        // One entry shows that the observer ran once, and its value that FIRST_SCENE was still
        // true at that moment.
        Assert.Equal([true], firstCalls);
        Assert.Equal(0, transitionCalls);
        Assert.False(carrier.PACKAGE.FIRST_SCENE);
        Assert.Null(carrier.delegateFirstScene);
        Assert.Null(carrier.delegateOnSceneTransition);
    }

    [Fact]
    public void A_later_arrival_hands_over_the_outcome_then_clears_it_and_the_next_reaches_nobody()
    {
        var carrier = MakeCarrier();
        // Uses up the first arrival. Without it the next call would count as the first scene and
        // pass over the transition observers added below.
        carrier.InvokeSceneTransition();

        var view = new TestViewState();
        carrier.DuplicateJobAndSend(JobTests.FullJob());
        carrier.PACKAGE.instanceViewState = view;
        carrier.PACKAGE.isSuccessfulHacking = true;

        var seen = new List<(string? Password, BaseViewState? View, bool Success)>();
        // The values are copied out during the call because the package is empty by the time the
        // test can look at it.
        carrier.delegateOnSceneTransition += p => seen.Add((p.instanceJob?.Password, p.instanceViewState, p.isSuccessfulHacking));
        carrier.delegateOnSceneTransition += p => seen.Add((p.instanceJob?.Password, p.instanceViewState, p.isSuccessfulHacking));
        carrier.InvokeSceneTransition();

        Assert.Equal(2, seen.Count);
        Assert.All(seen, s => Assert.Equal(("ada1991", (BaseViewState?)view, true), s));
        AssertEmpty(carrier.PACKAGE);

        var packagesSeenAfter = 0;
        // The first scene is over for good, so an observer added to its list now must not be
        // called by a later arrival.
        carrier.delegateFirstScene += () => packagesSeenAfter++;
        carrier.InvokeSceneTransition();
        Assert.Equal(2, seen.Count);
        Assert.Equal(0, packagesSeenAfter);
        AssertEmpty(carrier.PACKAGE);
    }

    [Fact]
    public void The_package_holds_a_copy_without_the_portrait()
    {
        var carrier = MakeCarrier();
        var job = JobTests.FullJob();

        carrier.DuplicateJobAndSend(job);
        // Changing the job after it was sent would show up in the package if the carrier had kept
        // a reference to it.
        job.Password = "changed";
        job.Name = "Changed";
        job.jobValue = 1;

        var copy = carrier.PACKAGE.instanceJob!;
        Assert.NotSame(job, copy);
        // A fresh job is the yardstick, since the first one was altered. Image and isSuccess are
        // the two values that do not travel with the copy; the comparison as JSON covers the rest
        // of the serialised values.
        var expected = JobTests.FullJob();
        expected.Image = "";
        expected.isSuccess = false;
        Assert.Equal(PlainJson.ToJson(expected), PlainJson.ToJson(copy));
    }

    [Fact]
    public void A_second_carrier_destroys_itself_and_the_first_survives_scene_loads_with_its_package()
    {
        // Every load of this scene builds another carrier, so the second load sets up the rivalry
        // that the test is about.
        World.Scenes.Register(SceneNames.Main, w => w.CreateObject("Carrier").Add<SceneDistributer>());
        World.Scenes.LoadNow(SceneNames.Main);
        var first = SceneDistributer.GetSingleton()!;
        first.InvokeSceneTransition();
        first.DuplicateJobAndSend(JobTests.FullJob());
        var calls = 0;
        first.delegateOnSceneTransition += _ => calls++;

        // Unlike LoadNow above, this load is given two frames to take place and to let the surplus
        // carrier go.
        World.Scenes.Load(SceneNames.Main);
        Host.StepFrames(2);

        Assert.True(first.IsAlive);
        Assert.Same(first, SceneDistributer.instance);
        Assert.Single(World.FindScripts<SceneDistributer>());
        Assert.Equal("ada1991", first.PACKAGE.instanceJob?.Password);
        // The observer was added before the load, so this call shows that the subscription
        // survived along with the package.
        first.InvokeSceneTransition();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_handler_opens_the_tutorial_and_does_nothing_without_a_carrier()
    {
        var handler = World.CreateObject("Handler").Add<SceneDistributerHandler>();
        // With no carrier in the world both calls have to return quietly, without an exception or
        // an opened link.
        handler.OpenTutorialLink();
        handler.EventInvokeSceneTransition();
        Assert.Empty(Host.OpenedLinks);

        var carrier = MakeCarrier();
        handler.OpenTutorialLink();
        Assert.Equal(new[] { carrier.tutorialURL }, Host.OpenedLinks);
        Assert.StartsWith("https://", carrier.tutorialURL, StringComparison.Ordinal);
    }

    /// <summary>
    /// A cleared package is not the same as a new one: FIRST_SCENE starts as true and stays false
    /// after the first arrival.
    /// </summary>
    private static void AssertEmpty(SCENE_DISTRIBUTER_PACKAGE p)
    {
        Assert.Null(p.instanceJob);
        Assert.Null(p.instanceViewState);
        Assert.False(p.isSuccessfulHacking);
        Assert.False(p.FIRST_SCENE);
    }
}

/// <summary>A screen that throws is logged, not failed, so this engine lets exceptions pass.</summary>
public sealed class SceneDistributerFailingObserverTests() : GameTestBase(new HeadlessOptions { FailOnException = false })
{
    [Fact]
    public void A_failing_observer_does_not_keep_the_package_from_the_rest_and_it_is_still_cleared()
    {
        var carrier = World.CreateObject("Carrier").Add<SceneDistributer>();
        // Uses up the first arrival, so that the next one goes to the transition observers.
        carrier.InvokeSceneTransition();
        carrier.PACKAGE.isSuccessfulHacking = true;
        var reached = false;
        // The observer that throws is added first on purpose: a plain call of a multicast delegate
        // stops at an exception and would never reach the second one.
        carrier.delegateOnSceneTransition += _ => throw new InvalidOperationException("broken screen");
        carrier.delegateOnSceneTransition += p => reached = p.isSuccessfulHacking;

        carrier.InvokeSceneTransition();

        Assert.True(reached);
        Assert.False(carrier.PACKAGE.isSuccessfulHacking);
        Assert.Null(carrier.delegateOnSceneTransition);
        // The exception does not come out of InvokeSceneTransition, so the log is where it can be
        // noticed.
        Assert.True(Host.LogSink.ContainsPart("broken screen"));
    }
}
