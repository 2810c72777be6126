using System.Numerics;
using PassBreaker.Engine;

/// <summary>The digital rain scenes' selector; H hides and shows their on-screen controls.</summary>
public class DigitalRainSceneSelect : SceneScript
{
    public const string CanvasName = "DigitalRainCanvas";

    public bool GUIHide;

    protected override void OnFrame()
    {
        if (!World.Input.WentDown(InputKey.H))
        {
            return;
        }

        GUIHide = !GUIHide;
        var canvas = World.FindObject(CanvasName)?.Get<UiCanvas>();
        if (canvas == null)
        {
            Log.Warning(CanvasName + " not found");
            return;
        }

        canvas.Enabled = !GUIHide;
    }

    public void LoadDigitalDemo01() => World.Scenes.Load(SceneNames.Rain01);

    public void LoadDigitalDemo02() => World.Scenes.Load(SceneNames.Rain02);

    public void LoadDigitalDemo03() => World.Scenes.Load(SceneNames.Rain03);

    public void LoadDigitalDemo04() => World.Scenes.Load(SceneNames.Rain04);

    public void LoadDigitalDemo05() => World.Scenes.Load(SceneNames.Rain05);

    public void LoadDigitalDemo06() => World.Scenes.Load(SceneNames.Rain06);

    public void LoadDigitalDemo07() => World.Scenes.Load(SceneNames.Rain07);

    public void LoadDigitalDemo08() => World.Scenes.Load(SceneNames.Rain08);

    public void LoadDigitalDemo09() => World.Scenes.Load(SceneNames.Rain09);
}

/// <summary>The way out of the digital rain: Escape or a button goes back to the main scene.</summary>
public class DigitalRainExit : SceneScript
{
    public const string MainScene = SceneNames.Main;

    protected override void OnFrame()
    {
        if (World.Input.WentDown(InputKey.Escape))
        {
            GoToMainScene();
        }
    }

    public void GoToMainScene() => DigitalRainRoutes.Open(World, MainScene);
}

/// <summary>The ways into and out of the digital rain.</summary>
public static class DigitalRainRoutes
{
    public const string FirstScene = SceneNames.Rain01;

    /// <summary>Through the loading overlay when the scene has one, else straight away.</summary>
    public static void Open(World world, string scene)
    {
        if (SceneLoaderHandler.GetInstance() is { } handler)
        {
            handler.LoadScene(scene);
        }
        else
        {
            world.Scenes.Load(scene);
        }
    }
}

/// <summary>A faint bar sweeping down the screen like a CRT's refresh, starting again at the top.</summary>
public class RainSweep : SceneScript
{
    public float speed = 140;
    public float top = 540;
    public float bottom = -540;

    protected override void OnStart() => Object.LocalPosition = new Vector2(Object.LocalPosition.X, top);

    protected override void OnFrame()
    {
        var p = Object.LocalPosition;
        p.Y -= speed * World.Time.DeltaTime;
        if (p.Y < bottom)
        {
            p.Y = top;
        }

        Object.LocalPosition = p;
    }
}

/// <summary>A flip-book: shows its sprites in turn, each for <see cref="delay"/> seconds, for as long as it runs.</summary>
public class AnimatedSprites : SceneScript
{
    public List<SpriteDef> listSprites = new();
    public int counter;
    public UiImage? imageRef;
    public float delay;

    protected override void OnStart()
    {
        imageRef = Object.Get<UiImage>();
        if (listSprites.Count == 0)
        {
            return;
        }

        // switched off, the book stops where it is and stays stopped
        StartRoutine(Flip());
    }

    private IEnumerator<Wait> Flip()
    {
        while (true)
        {
            yield return Wait.Seconds(delay);

            // a list shortened meanwhile must not leave the counter past its end
            if (counter >= listSprites.Count)
            {
                counter = 0;
            }

            if (listSprites.Count > 0 && imageRef != null)
            {
                imageRef.Sprite = listSprites[counter];
            }

            counter++;
        }
    }
}

/// <summary>Scrolls its image's texture upwards at a steady speed.</summary>
public class ImageScroll : SceneScript
{
    public float offsetX = 5;
    public float scrollSpeedY = 5;
    public float speedMod = 1;
    public UiImage? rendererX;
    public float illusionTime;

    protected override void OnStart()
    {
        rendererX = Object.Get<UiImage>();
        illusionTime = 0;
        if (rendererX == null)
        {
            Log.Info("Renderer is missing");
        }
    }

    protected override void OnFrame()
    {
        illusionTime += World.Time.DeltaTime;

        // worked out from the whole time each frame, so the speed can change without a jump building up
        if (rendererX != null)
        {
            rendererX.TextureOffset = new Vector2(offsetX, illusionTime * scrollSpeedY * speedMod);
        }
    }
}

/// <summary>
/// Turns its object steadily. The canvas is flat: a turn about z is the drawn rotation, and a turn about x
/// or y shows as the object's height or width narrowing and widening as it would seen edge on.
/// </summary>
public class RotateUpdate : SceneScript
{
    public float rotateSpeed = 200;
    public float speedMod = 1;
    public bool isPaused;
    public bool isX;
    public bool isY;
    public bool isZ;

    private Vector2 baseScale = Vector2.One;

    /// <summary>Degrees turned about the own x axis so far, within one turn.</summary>
    public float AngleX { get; private set; }

    /// <summary>Degrees turned about the own y axis so far, within one turn.</summary>
    public float AngleY { get; private set; }

    protected override void OnStart() => baseScale = Object.LocalScale;

    protected override void OnFrame()
    {
        if (isPaused)
        {
            return;
        }

        var step = rotateSpeed * World.Time.DeltaTime * speedMod;
        if (isZ)
        {
            // kept within one turn so that a long run does not lose float precision
            Object.Rotation = (Object.Rotation + step) % 360f;
        }

        if (isX || isY)
        {
            if (isX)
            {
                AngleX = (AngleX + step) % 360f;
            }

            if (isY)
            {
                AngleY = (AngleY + step) % 360f;
            }

            Object.LocalScale = new Vector2(baseScale.X * MathF.Cos(AngleY * MathF.PI / 180f), baseScale.Y * MathF.Cos(AngleX * MathF.PI / 180f));
        }
    }
}

/// <summary>
/// One column of digital rain: a bright head glyph, a glowing neck and a trail that fades up the screen, drawn as
/// one glyph column. Every cell flips through its own few glyphs at its own pace, and a spinning head turns. A
/// column that has left the bottom starts again above the top with a new speed and trail length; its cells are
/// never made or dropped while it runs.
/// </summary>
public class DigitalRainColumn : SceneScript
{
    /// <summary>The column's glyphs, head first, each one cell above the last.</summary>
    public UiGlyphColumn? glyphs;

    /// <summary>Each cell's flip-book, <see cref="pagesPerCell"/> glyphs a cell, cell after cell.</summary>
    public char[] pages = Array.Empty<char>();
    public int pagesPerCell = 1;

    /// <summary>Seconds each cell shows a page before the next.</summary>
    public float[] flipDelays = Array.Empty<float>();

    /// <summary>Degrees a second the head glyph turns; 0 keeps it upright.</summary>
    public float headSpin;

    public float cellHeight = 24;
    public float minSpeed = 200;
    public float maxSpeed = 400;
    public int minLength = 6;
    public int maxLength = 12;
    public Rgba headColor = Rgba.White;

    /// <summary>The cells just behind the head, fading from it into the trail.</summary>
    public Rgba neckColor = Rgba.White;
    public int neckLength = 2;
    public Rgba trailColor = Rgba.Green;

    /// <summary>Above 1 the trail stays bright longer and drops off near its end.</summary>
    public float fadePower = 1.5f;

    /// <summary>Local height above which a column starts and below which it has left the screen.</summary>
    public float top = 540;
    public float bottom = -540;

    /// <summary>Most extra height above the top a column waits in before it falls again; smaller is denser.</summary>
    public float restartGap = 540;

    public float speed;
    public int length;

    private float[] flipTimes = Array.Empty<float>();
    private int[] pageShown = Array.Empty<int>();

    /// <summary>How many cells the column has.</summary>
    public int Cells => glyphs?.Count ?? 0;

    protected override void OnStart()
    {
        glyphs ??= Object.Get<UiGlyphColumn>();
        var n = Cells;
        flipTimes = new float[n];
        pageShown = new int[n];
        for (var i = 0; i < n; i++)
        {
            glyphs!.SetGlyph(i, Page(i, 0));
        }

        Restart(World.Random.Range(bottom, top + (top - bottom)));
    }

    protected override void OnFrame()
    {
        var dt = World.Time.DeltaTime;
        var p = Object.LocalPosition;
        p.Y -= speed * dt;
        Object.LocalPosition = p;
        if (p.Y + (length * cellHeight) < bottom)
        {
            Restart(top + cellHeight + World.Random.Range(0f, Math.Max(0f, restartGap)));
        }

        if (glyphs == null)
        {
            return;
        }

        Flip(dt);
        if (headSpin != 0 && glyphs.Count > 0)
        {
            // kept within one turn so that a long run does not lose float precision
            glyphs.SetTurn(0, (glyphs.TurnAt(0) + (headSpin * dt)) % 360f);
        }
    }

    private char Page(int cell, int page)
    {
        var at = (cell * pagesPerCell) + page;
        return at < pages.Length ? pages[at] : ' ';
    }

    private void Flip(float dt)
    {
        var n = Math.Min(Cells, Math.Min(flipTimes.Length, flipDelays.Length));
        for (var i = 0; i < n; i++)
        {
            var delay = flipDelays[i];
            if (delay <= 0)
            {
                continue;
            }

            var t = flipTimes[i] + dt;
            if (t < delay)
            {
                flipTimes[i] = t;
                continue;
            }

            // a long frame flips once, not a page for every delay it spanned
            flipTimes[i] = Math.Min(t - delay, delay);
            var page = (pageShown[i] + 1) % Math.Max(1, pagesPerCell);
            pageShown[i] = page;
            glyphs!.SetGlyph(i, Page(i, page));
        }
    }

    private void Restart(float headY)
    {
        Object.LocalPosition = new Vector2(Object.LocalPosition.X, headY);
        speed = World.Random.Range(minSpeed, maxSpeed);
        var cells = Cells;
        var most = Math.Min(maxLength, cells);
        length = World.Random.Range(Math.Min(minLength, most), most + 1);
        for (var i = 0; i < cells; i++)
        {
            Rgba color;
            if (i >= length)
            {
                color = Rgba.Clear;
            }
            else if (i == 0)
            {
                color = headColor;
            }
            else if (i <= neckLength)
            {
                color = Rgba.Lerp(neckColor, trailColor, (float)(i - 1) / Math.Max(1, neckLength));
            }
            else
            {
                var fade = MathF.Pow(1f - ((float)(i - neckLength) / (length - neckLength)), fadePower);
                color = trailColor.WithAlpha(trailColor.A * fade);
            }

            glyphs!.SetColor(i, color);
        }
    }
}
