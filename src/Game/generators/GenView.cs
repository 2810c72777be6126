using System.Numerics;
using PassBreaker.Engine;

/// <summary>
/// The generators screen: one row per generator, the selected target's file typed out in a console, and
/// the hack button that hands a ready target over to the hacking screen.
/// </summary>
public class GenView : SceneScript
{
    /// <summary>Name of the stored template each row is made from; layout.</summary>
    public string? templateGUI;

    /// <summary>Parent of the rows; layout.</summary>
    public SceneObject? generatorsContent;

    /// <summary>From one row's top to the next; layout (the rows grow with the player's text size).</summary>
    public float rowPitch = 120;

    /// <summary>Named events of the screen, for the layout; this controller fires none.</summary>
    public AdvancedEvents? advancedEvents;

    public Rgba normalColor = Rgba.White;

    public Rgba selectedColor = Rgba.White;

    public GUIGen? lastSelectedGUI;

    public GUIGen? firstGUI;

    public UiText? fullTargetDescription;

    public ConsoleText? descriptionConsole;

    public SceneObject? hackBtn;

    /// <summary>The ready target whose file the console shows; none while it shows "gathering".</summary>
    public Job? shownTarget;

    public Dictionary<string, (GUIGen gui, JobGenerator generator)> linksGenerators = new();

    public SpriteDef? avatarMale;
    public SpriteDef? avatarFemale;
    public SpriteDef? avatarNone;

    public const string WaitingSuffix = " \n finding target's vulnerabilities...";
    public const string GatheringText = "gathering information in process....";

    private bool started;
    private Routine? repaintRoutine;
    private SceneDistributer? subscribedCarrier;

    protected override void OnEnabled()
    {
        subscribedCarrier = SceneDistributer.GetSingleton();
        if (subscribedCarrier != null)
        {
            subscribedCarrier.delegateOnSceneTransition += RecieverSceneDistributer;
        }

        // switched off with its panel, the repaint stopped; the rows may be a while behind
        if (started)
        {
            RepaintGUI();
            StartRepaint();
        }
    }

    protected override void OnDisabled()
    {
        if (subscribedCarrier != null)
        {
            subscribedCarrier.delegateOnSceneTransition -= RecieverSceneDistributer;
            subscribedCarrier = null;
        }
    }

    protected override void OnStart()
    {
        GenerateGUI();
        RepaintGUI();
        started = true;
        StartRepaint();
        RecieverOnGUIClick(firstGUI);
    }

    /// <summary>Makes one row per generator of the manager's list, each <see cref="rowPitch"/> below the one before.</summary>
    public void GenerateGUI()
    {
        linksGenerators.Clear();
        var manager = JobGeneratorsManager.GetInstance();
        if (manager == null || templateGUI == null)
        {
            Log.Warning("GenView has no " + (manager == null ? "JobGeneratorsManager" : "row template") + "; no rows are made");
            return;
        }

        for (var i = 0; i < manager.listAllGenerators.Count; i++)
        {
            var generator = manager.listAllGenerators[i];
            var id = generator.generatorID ?? "";
            var row = World.Templates.Instantiate(templateGUI, generatorsContent)?.Get<GUIGen>();
            if (row == null)
            {
                Log.Warning("Template " + templateGUI + " has no GUIGen; generator " + id + " has no row");
                continue;
            }

            row.Object.Name = id;
            row.generatorID = id;
            // the content is as tall as its rows: row 0 at its top
            var rowHeight = row.Object.Size.Y;
            var content = row.Object.Parent!;
            content.Size = new Vector2(content.Size.X, ((manager.listAllGenerators.Count - 1) * rowPitch) + rowHeight);
            // its top at its parent's top from the start, as a list scrolled to the top places it
            content.LocalPosition = new Vector2(content.LocalPosition.X, ((content.Parent?.Size.Y ?? content.Size.Y) - content.Size.Y) / 2);
            row.Object.LocalPosition = new Vector2(0, ((content.Size.Y - rowHeight) / 2) - (rowPitch * i));
            row.Object.LocalScale = Vector2.One;
            SetAvatar(row, avatarNone);
            linksGenerators[id] = (row, generator);
            if (i == 0)
            {
                firstGUI = row;
            }

            row.delegateOnPress += RecieverOnGUIClick;
        }
    }

    /// <summary>Brings every row up to date with its generator; the description is left alone.</summary>
    public void RepaintGUI()
    {
        var manager = JobGeneratorsManager.GetInstance();
        if (manager == null)
        {
            return;
        }

        foreach (var generator in manager.listAllGenerators)
        {
            if (generator.generatorID == null || !linksGenerators.TryGetValue(generator.generatorID, out var link))
            {
                continue;
            }

            var row = link.gui;
            var job = generator.currentJob;
            if (!generator.isReady || job == null)
            {
                UiText.Set(row.txtGenerator, RowText(generator, null));
                UiText.Set(row.txtTime, generator.timeText ?? "");
                SetAvatar(row, avatarNone);
                row.progressBar?.SetActive(true);
                if (row.progressFill != null)
                {
                    row.progressFill.FillAmount = generator.progress;
                }

                continue;
            }

            UiText.Set(row.txtGenerator, RowText(generator, job));
            row.progressBar?.SetActive(false);
            if (job.Gender is "Male" or "Female")
            {
                ShowFace(row, job);
            }
        }
    }

    /// <summary>Selects a row and types out what is known of its target.</summary>
    public void RecieverOnGUIClick(GUIGen? inGUI)
    {
        if (inGUI == null)
        {
            return;
        }

        if (lastSelectedGUI != null && lastSelectedGUI.ImgBg != null)
        {
            lastSelectedGUI.ImgBg.Color = normalColor;
        }

        lastSelectedGUI = inGUI;
        if (inGUI.ImgBg != null)
        {
            inGUI.ImgBg.Color = selectedColor;
        }

        if (inGUI.generatorID == null || !linksGenerators.TryGetValue(inGUI.generatorID, out var link))
        {
            return;
        }

        var generator = link.generator;
        var job = generator.currentJob;
        shownTarget = generator.isReady ? job : null;
        if (generator.isReady && job != null)
        {
            UiText.Set(fullTargetDescription, TargetFile.Text(job, generator.passwordDifficulty));
            hackBtn?.SetActive(true);
        }
        else
        {
            UiText.Set(fullTargetDescription, GatheringText);
            hackBtn?.SetActive(false);
        }

        if (descriptionConsole != null && descriptionConsole.IsAlive && descriptionConsole.Object.ActiveInHierarchy)
        {
            descriptionConsole.RePrint();
        }
    }

    /// <summary>Selects the selected row again, so a target that turned ready meanwhile is shown; wired to layout events.</summary>
    public void ReClick()
    {
        if (lastSelectedGUI != null)
        {
            RecieverOnGUIClick(lastSelectedGUI);
        }
    }

    /// <summary>Hands the selected ready target to the hacking screen, restarts its generator and saves.</summary>
    public void OnHackPress()
    {
        if (lastSelectedGUI?.generatorID == null || !linksGenerators.TryGetValue(lastSelectedGUI.generatorID, out var link))
        {
            return;
        }

        var generator = link.generator;
        if (!generator.isReady || generator.currentJob == null)
        {
            return;
        }

        var carrier = SceneDistributer.GetSingleton();
        var manager = JobGeneratorsManager.GetInstance();
        var loader = SceneLoaderHandler.GetInstance();
        if (carrier == null || manager == null || loader == null)
        {
            // without the carrier the hack would be of another target; the generator keeps this one
            Log.Warning("Hack not started: " + (carrier == null ? "SceneDistributer" : manager == null ? "JobGeneratorsManager" : "SceneLoaderHandler") + " doesn't exist");
            return;
        }

        var viewState = new GeneratorViewState();
        carrier.DuplicateJobAndSend(generator.currentJob);
        carrier.PACKAGE.instanceViewState = viewState;
        manager.StartGenerator(generator);
        manager.SaveAllGenerators();
        loader.LoadScene(SceneNames.Game);
    }

    /// <summary>The generators screen has nothing to pick up: its generator was restarted at launch.</summary>
    public void RecieverSceneDistributer(SCENE_DISTRIBUTER_PACKAGE inScenePackage)
    {
    }

    private void StartRepaint()
    {
        StopRoutine(repaintRoutine);
        repaintRoutine = StartRoutine(RepaintEverySecond(), "generators repaint");
    }

    private IEnumerator<Wait> RepaintEverySecond()
    {
        while (true)
        {
            yield return Wait.Seconds(1);
            RepaintGUI();
        }
    }

    // a row's text is repainted every second: made again only when what it says changes
    private readonly Dictionary<string, (string? Name, string? Difficulty, string? Target, string? Lastname, string Text)> rowTexts = new();

    private string RowText(JobGenerator generator, Job? job)
    {
        var id = generator.generatorID!;
        if (rowTexts.TryGetValue(id, out var made) && made.Name == generator.generatorName && made.Difficulty == generator.passwordDifficulty && made.Target == job?.Name && made.Lastname == job?.Lastname)
        {
            return made.Text;
        }

        var text = job == null
            ? generator.generatorName + WaitingSuffix
            : "target: " + job.Name + " " + job.Lastname + " \ndifficulty: " + generator.passwordDifficulty;
        rowTexts[id] = (generator.generatorName, generator.passwordDifficulty, job?.Name, job?.Lastname, text);
        return text;
    }

    /// <summary>
    /// The target's own face, made only when the row shows someone new (this runs every repaint); a
    /// target with no name to seed a face from gets the plain avatar of its gender.
    /// </summary>
    private void ShowFace(GUIGen row, Job job)
    {
        if (job.Name.Length == 0 && job.Lastname.Length == 0)
        {
            SetAvatar(row, job.Gender == "Male" ? avatarMale : avatarFemale);
            return;
        }

        var face = PersonFaces.Of(job);
        if (row.imgAvatar != null && row.imgAvatar.Sprite?.Face != face)
        {
            row.imgAvatar.Sprite = PersonFaces.Sprite(job);
        }
    }

    private static void SetAvatar(GUIGen row, SpriteDef? avatar)
    {
        if (row.imgAvatar != null)
        {
            row.imgAvatar.Sprite = avatar;
        }
    }
}
