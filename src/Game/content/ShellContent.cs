using System.Numerics;
using PassBreaker.Engine;

/// <summary>The shell's content: the sound clips, the loader's sprites and the two manager templates.</summary>
public static class ShellContent
{
    /// <summary>Draws over every screen of the game.</summary>
    public const int LoaderSortOrder = 1000;

    public const string LoaderBarSprite = "loader_bar";
    public const string LoaderTrackSprite = "loader_track";

    public static void Register(World world)
    {
        var clipNames = new List<string>();
        foreach (var clip in ShellSounds.All())
        {
            world.Audio.Register(clip);
            clipNames.Add(clip.Name);
        }

        world.Sprites.Register(new SpriteDef { Name = LoaderTrackSprite, Shape = SpriteShape.RoundedRect, Fill = new Rgba(0.08f, 0.16f, 0.1f), Border = new Rgba(0.2f, 0.9f, 0.4f, 0.6f), BorderWidth = 2, Roundness = 0.5f });
        world.Sprites.Register(new SpriteDef { Name = LoaderBarSprite, Shape = SpriteShape.RoundedRect, Fill = new Rgba(0.2f, 0.95f, 0.4f), Roundness = 0.5f });

        world.Links.Failed += address => AppLinks.OfferByHand(world, address);
        world.Templates.Register(AudioManagerHandler.ManagerTemplate, w => BuildAudioManager(w, clipNames));
        world.Templates.Register(SceneLoaderHandler.ManagerTemplate, BuildSceneLoader);
    }

    private static SceneObject BuildAudioManager(World w, List<string> clipNames)
    {
        var root = w.CreateObject("AudioManager");
        root.LocalPosition = AudioManagerHandler.ManagerPosition;
        root.Add<AudioManager>(m =>
        {
            m.SoundsSource = w.Audio.CreateChannel("Sounds");
            m.SecondSoundSource = w.Audio.CreateChannel("SecondSounds");
            m.SecondSoundSource.Volume = 0.6f;
            m.MusicSource = w.Audio.CreateChannel("Music");
            m.MusicSource.Loop = true;
            m.MusicSource.Volume = 0.5f;
            foreach (var name in clipNames)
            {
                if (w.Audio.Get(name) is { } clip)
                {
                    m.listAudioClips.Add(clip);
                }
            }
        });
        return root;
    }

    /// <summary>
    /// The loading overlay. Canvases are roots, so the root carries both the canvas and the loader. The root is
    /// made at the loader's place; its pivot is set so that its rectangle is still the whole reference canvas,
    /// and a full-screen frame placed back from that point holds the overlay in ordinary canvas units.
    /// </summary>
    private static SceneObject BuildSceneLoader(World w)
    {
        var size = DisplaySettings.ReferenceSize;
        var at = SceneLoaderHandler.ManagerPosition;
        var root = w.CreateObject("SceneLoaderManager");
        root.Size = size;
        root.Pivot = at / size;
        root.LocalPosition = at;
        // a fresh loader stays unseen until a load shows it
        var canvas = root.Add<UiCanvas>(c =>
        {
            c.SortOrder = LoaderSortOrder;
            c.Enabled = false;
        });

        var frame = w.CreateObject("Frame", root);
        frame.Pivot = Vector2.Zero;
        frame.Size = size;
        frame.LocalPosition = -at;

        var backdrop = Widget(w, "Backdrop", frame, size / 2, size);
        // takes presses so that nothing under the overlay reacts while a scene loads
        backdrop.Add<UiImage>(i => i.Color = new Rgba(0.02f, 0.04f, 0.03f, 0.94f));

        var title = Widget(w, "Title", frame, new Vector2(size.X / 2, 640), new Vector2(800, 80));
        title.Add<UiText>(t =>
        {
            t.Text = "CONNECTING";
            t.FontSize = 56;
            t.Align = TextAlign.MiddleCenter;
            t.Color = new Rgba(0.2f, 0.95f, 0.4f);
        });

        var track = Widget(w, "BarTrack", frame, new Vector2(size.X / 2, 540), new Vector2(1000, 48));
        track.Add<UiImage>(i =>
        {
            i.Sprite = w.Sprites.Get(LoaderTrackSprite);
            i.TakesPresses = false;
        });

        var bar = Widget(w, "Bar", track, Vector2.Zero, new Vector2(984, 32));
        var barImage = bar.Add<UiImage>(i =>
        {
            i.Sprite = w.Sprites.Get(LoaderBarSprite);
            i.FillMethod = FillStyle.Horizontal;
            i.FillAmount = 0;
            i.TakesPresses = false;
        });

        var percent = Widget(w, "Percent", frame, new Vector2(size.X / 2, 460), new Vector2(400, 60));
        var percentText = percent.Add<UiText>(t =>
        {
            t.FontSize = 40;
            t.Align = TextAlign.MiddleCenter;
            t.Color = Rgba.White;
        });

        root.Add<SceneLoader>(l =>
        {
            l.waitTime = 0.5f;
            l.addWaitTime = false;
            l.loadingBarImage = barImage;
            l.loadingText = percentText;
            l.overlayCanvas = canvas;
        });
        return root;
    }

    private static SceneObject Widget(World w, string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var o = w.CreateObject(name, parent);
        o.LocalPosition = position;
        o.Size = size;
        return o;
    }
}
