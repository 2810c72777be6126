using System.Globalization;
using PassBreaker.Engine;

/// <summary>Font size and colour of an overlay label.</summary>
public sealed class OverlayTextStyle
{
    public int fontSize;

    public Rgba textColor = Rgba.Black;
}

/// <summary>
/// Pins the frame rate (every frame and at every scene change) and can draw a small frame-rate strip
/// at the canvas's bottom left, whose numbers change once per half-second measurement. One lives for the whole
/// run; later copies remove themselves.
/// </summary>
public class FPSManager : SceneScript
{
    /// <summary>How long one frame-rate measurement lasts, in seconds.</summary>
    private const float Window = 0.5f;

    public static FPSManager? instance;

    public int targetFrameRate = 60;

    public int screenLongSide;

    public RectF boxRect;

    public OverlayTextStyle style = new();

    public int frameCount;

    public float elapsedTime;

    public double frameRate;

    public float deltaTime;

    public float msec;

    public float currentFrameTime;

    public bool showFPS;

    private bool subscribed;

    // What the strip says, made when a measurement ends: a frame time that wavers between two whole
    // milliseconds would otherwise change the picture, and so draw the window, every frame.
    private string? shownText;

    // the window size the strip was laid out for
    private int laidOutWidth;
    private int laidOutHeight;

    public static FPSManager? GetSingleton()
    {
        if (LiveInstance.Of(instance) is { } live)
        {
            return live;
        }

        GameStatics.World?.Log.Info("FPSManager doesn't exist");
        return null;
    }

    protected override void OnCreated()
    {
        if (!LiveInstance.Claim(ref instance, this))
        {
            return;
        }

        Object.KeepAcrossScenes();
        currentFrameTime = (float)World.Time.RealTimeSinceStartup;
    }

    protected override void OnStart()
    {
        if (instance != this)
        {
            return;
        }

        World.Scenes.ActiveSceneChanged += ChangedActiveScene;
        subscribed = true;
        if (showFPS)
        {
            UpdateUISize();
        }
    }

    protected override void OnDestroyed()
    {
        if (subscribed)
        {
            World.Scenes.ActiveSceneChanged -= ChangedActiveScene;
            subscribed = false;
        }
    }

    public void ForceFPS()
    {
        World.Display.VSyncCount = 0;
        World.Display.TargetFrameRate = targetFrameRate;
    }

    public void ChangedActiveScene(string current, string next) => ForceFPS();

    /// <summary>The strip on the canvas, y up from its bottom: the canvas's bottom-left corner, whatever the window.</summary>
    public static readonly RectF CanvasStrip = new(1, 0, 320, 64);

    /// <summary>Text size of the strip on the canvas.</summary>
    public const int CanvasFontSize = 51;

    public void UpdateUISize()
    {
        var display = World.Display;
        screenLongSide = Math.Max(display.ScreenWidth, display.ScreenHeight);
        laidOutWidth = display.ScreenWidth;
        laidOutHeight = display.ScreenHeight;
        // laid out on the canvas and scaled with it: a very wide or tall window puts bars beside the canvas, never the strip
        boxRect = display.CanvasToScreen(CanvasStrip);
        style.fontSize = Math.Max(8, (int)(CanvasFontSize * display.CanvasFit().Scale));
        style.textColor = Rgba.White;
    }

    protected override void OnFrame()
    {
        if (showFPS)
        {
            frameCount++;
            deltaTime += (World.Time.UnscaledDeltaTime - deltaTime) * 0.1f;
            elapsedTime += World.Time.DeltaTime;
            if (elapsedTime > Window)
            {
                frameRate = Math.Round(frameCount / elapsedTime, 1, MidpointRounding.AwayFromZero);
                frameCount = 0;
                elapsedTime = 0;
                shownText = null;
                var display = World.Display;
                if (display.ScreenWidth != laidOutWidth || display.ScreenHeight != laidOutHeight)
                {
                    UpdateUISize();
                }
            }
        }

        ForceFPS();
    }

    protected override void OnOverlay()
    {
        if (!showFPS)
        {
            return;
        }

        World.Overlay.Box(boxRect);
        if (shownText == null)
        {
            msec = (float)Math.Round(deltaTime * 1000, MidpointRounding.AwayFromZero);
            shownText = " " + frameRate.ToString(CultureInfo.InvariantCulture) + "fps " + msec.ToString(CultureInfo.InvariantCulture) + "m";
        }

        World.Overlay.Label(boxRect, shownText, style.fontSize, style.textColor);
    }
}
