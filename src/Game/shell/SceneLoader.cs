using System.Globalization;
using System.Numerics;
using PassBreaker.Engine;

/// <summary>
/// Loads scenes in the background behind the loading overlay and tells its observers once the new scene is in
/// place. One loader lives for the whole run, on the overlay's own object.
/// </summary>
public class SceneLoader : SceneScript
{
    public delegate void DelegateLoadComplete();

    /// <summary>Seconds between the end of a load and its announcement, when <see cref="addWaitTime"/> is set.</summary>
    public float waitTime;
    public bool addWaitTime;
    public string? levelToLoad;
    public UiImage? loadingBarImage;
    public UiText? loadingText;
    public bool isLoaded = true;
    public DelegateLoadComplete? delegateOnLoadComplete;

    /// <summary>The overlay's canvas; the overlay is seen only while the object is on and this canvas is enabled.</summary>
    public UiCanvas? overlayCanvas;

    public static SceneLoader? instance;

    private Routine? loading;
    private DelayedCall? announcing;

    public static SceneLoader? GetSingleton() => LiveInstance.Of(instance);

    /// <summary>
    /// A load is under way: its routine runs or its announcement waits. Not <see cref="isLoaded"/>: a load cut
    /// off by switching the overlay off never announces, and must not keep the loader busy for good.
    /// </summary>
    public bool IsLoading => (loading?.IsRunning ?? false) || (announcing?.IsPending ?? false);

    /// <summary>Whether the player sees the overlay now.</summary>
    public bool IsOverlayShown => Object.ActiveInHierarchy && (overlayCanvas == null || overlayCanvas.Enabled);

    /// <summary>The percentage the overlay shows for a progress of 0 to 1: two decimals at most, no trailing zeros.</summary>
    public static string ProgressText(float p)
    {
        var percent = Math.Round(Math.Clamp(p, 0f, 1f) * 100.0, 2, MidpointRounding.AwayFromZero);
        return percent.ToString("0.##", CultureInfo.InvariantCulture) + "%";
    }

    protected override void OnCreated()
    {
        Object.SetActive(true);
        if (!LiveInstance.Claim(ref instance, this))
        {
            return;
        }

        Object.KeepAcrossScenes();
    }

    protected override void OnStart()
    {
        if (loadingBarImage != null)
        {
            loadingBarImage.FillAmount = 0;
        }
    }

    protected override void OnDestroyed()
    {
        LiveInstance.Release(ref instance, this);
    }

    public void ResetDelegates() => delegateOnLoadComplete = null;

    public void LoadLevel(string lvlToLoad)
    {
        isLoaded = false;
        levelToLoad = lvlToLoad;
        StartLoad(lvlToLoad);
    }

    public void StartLoading()
    {
        if (levelToLoad != null)
        {
            StartLoad(levelToLoad);
        }
    }

    /// <summary>Makes the overlay seen (or not) along with switching the loader's object on.</summary>
    public void ShowOverlay()
    {
        if (overlayCanvas != null)
        {
            overlayCanvas.Enabled = true;
        }

        Object.SetActive(true);
    }

    public IEnumerator<Wait> Load(string lvl)
    {
        var load = World.Scenes.LoadInBackground(lvl);
        if (loadingText != null)
        {
            loadingText.Text = "";
        }

        while (true)
        {
            if (load.IsDone)
            {
                if (addWaitTime)
                {
                    announcing = After(waitTime, loadCompleted);
                }
                else
                {
                    isLoaded = true;
                    delegateOnLoadComplete?.Invoke();
                }

                yield break;
            }

            // the engine counts 0.9 as loaded
            var p = Math.Clamp(load.Progress / 0.9f, 0f, 1f);
            if (loadingText != null)
            {
                loadingText.Text = ProgressText(p);
            }

            if (loadingBarImage != null)
            {
                loadingBarImage.FillAmount = p;
            }

            yield return Wait.NextFrame;
        }
    }

    public void loadCompleted()
    {
        isLoaded = true;
        delegateOnLoadComplete?.Invoke();
    }

    private void StartLoad(string lvl)
    {
        // The load routine needs a running object. A hidden overlay is woken with its canvas off, so a
        // quiet load stays unseen instead of being dropped.
        if (!Object.ActiveInHierarchy)
        {
            if (overlayCanvas != null)
            {
                overlayCanvas.Enabled = false;
            }

            Object.SetActive(true);
        }

        loading = StartRoutine(Load(lvl), "Load " + lvl);
    }
}

/// <summary>
/// A scene's front to the run-long loader: finds or makes it, starts loads, and turns a finished load into
/// this scene's <see cref="OnLoadEvent"/>.
/// </summary>
public class SceneLoaderHandler : SceneScript
{
    public const string ManagerTemplate = "SceneLoaderManager";

    /// <summary>Where the loader's object is made; its template lays the overlay out from this point.</summary>
    public static readonly Vector2 ManagerPosition = new(-400, 0);

    /// <summary>An engine event without arguments.</summary>
    public sealed class LoaderEvent
    {
        private readonly EventList signal = new();

        public int Count => signal.Count;

        public void AddListener(Action listener) => signal.AddListener(listener);

        public void RemoveListener(Action listener) => signal.RemoveListener(listener);

        public void RemoveAllListeners() => signal.RemoveAllListeners();

        public void Invoke() => signal.Invoke();
    }

    public SceneLoader? sceneLoader;
    public float delay = 0.2f;
    public static SceneLoaderHandler? instance;
    public LoaderEvent OnLoadEvent = new();

    private bool subscribed;

    public LoaderEvent loadSceneEvent
    {
        get => OnLoadEvent;
        set => OnLoadEvent = value;
    }

    public static SceneLoaderHandler? GetInstance() => LiveInstance.Of(instance);

    protected override void OnCreated()
    {
        if (!LiveInstance.Claim(ref instance, this))
        {
            return;
        }

        sceneLoader = SceneLoader.GetSingleton();
        if (sceneLoader == null)
        {
            InstatiateManager();
            sceneLoader = SceneLoader.GetSingleton();
        }
    }

    protected override void OnEnabled()
    {
        if (!Object.IsDestroying && !subscribed && Loader() is { } loader)
        {
            loader.delegateOnLoadComplete += recieverOnLoadComplete;
            subscribed = true;
        }
    }

    protected override void OnDisabled()
    {
        if (subscribed && sceneLoader != null)
        {
            sceneLoader.delegateOnLoadComplete -= recieverOnLoadComplete;
        }

        subscribed = false;
    }

    protected override void OnDestroyed()
    {
        LiveInstance.Release(ref instance, this);
    }

    public void InstatiateManager()
    {
        var made = World.Templates.Instantiate(ManagerTemplate);
        if (made != null)
        {
            made.LocalPosition = ManagerPosition;
            made.Rotation = 0;
            made.SetActive(true);
        }
    }

    public void LoadScene(string in_string)
    {
        var loader = Loader();
        if (loader == null || IsBusy(loader, in_string))
        {
            return;
        }

        loader.ShowOverlay();
        loader.LoadLevel(in_string);
    }

    /// <summary>One load at a time: a second request (a double press) would leave the first load's routine waiting for good.</summary>
    private bool IsBusy(SceneLoader loader, string in_string)
    {
        if (!loader.IsLoading)
        {
            return false;
        }

        Log.Info("Load of '" + in_string + "' ignored: '" + loader.levelToLoad + "' is still loading");
        return true;
    }

    public void LoadScene_Delay(string in_string)
    {
        var loader = Loader();
        if (loader == null)
        {
            return;
        }

        if (delay > 0)
        {
            // not tied to this handler: the load belongs to the loader and must happen even if this scene goes first
            World.Delays.After(delay, () =>
            {
                if (loader.IsAlive && !IsBusy(loader, in_string))
                {
                    loader.LoadLevel(in_string);
                }
            });
        }
        else if (!IsBusy(loader, in_string))
        {
            loader.LoadLevel(in_string);
        }
    }

    public void HideSceneLoader() => Loader()?.Object.SetActive(false);

    public void recieverOnLoadComplete() => OnLoadEvent.Invoke();

    private SceneLoader? Loader() => sceneLoader != null && sceneLoader.IsAlive ? sceneLoader : null;
}
