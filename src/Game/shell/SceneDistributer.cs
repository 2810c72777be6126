using System.Text.Json.Serialization;
using PassBreaker.Engine;

/// <summary>What passes from one scene to the next: the target of a hack, who started it, and how it ended.</summary>
public class SCENE_DISTRIBUTER_PACKAGE
{
    /// <summary>Always a copy made by <see cref="SceneDistributer.DuplicateJobAndSend"/>, never the offering screen's record.</summary>
    public Job? instanceJob;
    public BaseViewState? instanceViewState;

    /// <summary>True until the first arrival of the run has been announced.</summary>
    public bool FIRST_SCENE = true;
    public bool isSuccessfulHacking;
}

/// <summary>The state a screen leaves behind when it starts a hack, so it can pick up again on return.</summary>
public abstract class BaseViewState
{
    /// <summary>A callback slot, not data: it is never written with the state.</summary>
    [JsonIgnore]
    public Action? onSceneChangeAction;

    public virtual void OnSceneChange() => onSceneChangeAction?.Invoke();
}

/// <summary>
/// The run-long carrier of the hand-over package. Loading a scene destroys the screen that offered a target,
/// so the target and the outcome of the hack travel here.
/// </summary>
public class SceneDistributer : SceneScript
{
    public delegate void DelegateMethod(SCENE_DISTRIBUTER_PACKAGE inScenePackage);

    public delegate void VoidDelegateMethod();

    public readonly SCENE_DISTRIBUTER_PACKAGE PACKAGE = new();

    public static SceneDistributer? instance;

    public DelegateMethod? delegateOnSceneTransition;

    public VoidDelegateMethod? delegateFirstScene;

    public string tutorialURL = "https://www.youtube.com/results?search_query=passbreaker+tutorial";

    public static SceneDistributer? GetSingleton() => LiveInstance.Of(instance);

    protected override void OnCreated()
    {
        if (!LiveInstance.Claim(ref instance, this))
        {
            // a later scene brought its own carrier: the first one keeps the package
            return;
        }

        Object.KeepAcrossScenes();
    }

    protected override void OnDestroyed()
    {
        LiveInstance.Release(ref instance, this);
    }

    public void ResetDelegates()
    {
        delegateOnSceneTransition = null;
        delegateFirstScene = null;
    }

    public void DuplicateJobAndSend(Job inJob)
    {
        // the portrait and the reserved flag stay behind: the hacking screen never needs them
        PACKAGE.instanceJob = new Job
        {
            Name = inJob.Name,
            Lastname = inJob.Lastname,
            Birthdate = inJob.Birthdate,
            jobType = inJob.jobType,
            jobValue = inJob.jobValue,
            Occupation = inJob.Occupation,
            hasJoker = inJob.hasJoker,
            Gender = inJob.Gender,
            Joker = inJob.Joker,
            JokerLabel = inJob.JokerLabel,
            Password = inJob.Password,
            passwordRecipe = inJob.passwordRecipe,
            difficulty = inJob.difficulty,
        };
    }

    public void OpenTutorialLink() => World.Links.Open(tutorialURL);

    public void InvokeSceneTransition()
    {
        try
        {
            if (PACKAGE.FIRST_SCENE)
            {
                // the first-scene observers still see the first scene of the run
                Announce(delegateFirstScene, d => ((VoidDelegateMethod)d)());
                PACKAGE.FIRST_SCENE = false;
            }
            else
            {
                Announce(delegateOnSceneTransition, d => ((DelegateMethod)d)(PACKAGE));
            }
        }
        finally
        {
            // screens subscribe again when their scene starts; a stale outcome must never reach the next arrival
            PACKAGE.instanceJob = null;
            PACKAGE.instanceViewState = null;
            PACKAGE.isSuccessfulHacking = false;
            ResetDelegates();
        }
    }

    private void Announce(Delegate? observers, Action<Delegate> call)
    {
        if (observers == null)
        {
            return;
        }

        // one failing screen must not keep the package from the screens after it
        foreach (var d in observers.GetInvocationList())
        {
            try
            {
                call(d);
            }
            catch (Exception e)
            {
                World.ReportException(e, "scene transition observer " + d.Method.Name);
            }
        }
    }
}

/// <summary>Gives a scene's layout access to the run-long carrier.</summary>
public class SceneDistributerHandler : SceneScript
{
    public void EventInvokeSceneTransition() => SceneDistributer.GetSingleton()?.InvokeSceneTransition();

    public void OpenTutorialLink()
    {
        var carrier = SceneDistributer.GetSingleton();
        if (carrier != null)
        {
            World.Links.Open(carrier.tutorialURL);
        }
    }
}
