using System.Numerics;
using System.Runtime.InteropServices;

namespace PassBreaker.Engine;

/// <summary>A widget the keyboard (or a pad) can focus and press: a button, a switch, a row of a list.</summary>
public interface IFocusable
{
    /// <summary>Whether the widget lights up under the pointer (a key that answers the pointer going down shows only the focus).</summary>
    bool LightsUnderPointer => true;
}

public enum FocusDirection
{
    Left,
    Right,
    Up,
    Down,
}

/// <summary>
/// Moves a focus over the widgets a press could reach right now and presses the focused one. What counts
/// is what a click at a widget's centre would land on, so a modal's backdrop leaves only the modal's own
/// buttons; a row scrolled out of its list counts too, and taking the focus slides the list to show it.
/// After <see cref="Hide"/> the first call only shows the ring again. It knows nothing of keys: a driver (<see cref="KeyboardFocus"/>, <see cref="PadFocus"/>) calls
/// <see cref="Next"/>, <see cref="Previous"/>, <see cref="Move"/> and <see cref="Press"/>.
/// </summary>
public sealed class FocusNavigator : SceneScript
{
    private readonly List<SceneObject> targets = new();
    private readonly List<(SceneObject Obj, RectF Clip)> found = new();
    private long checkedVersion = -1;
    private RectF ringFor;

    /// <summary>Drawn around the focused widget while the focus shows; it takes no presses. Layout.</summary>
    public UiImage? Ring { get; set; }

    /// <summary>How far the ring stands outside the widget, in canvas units.</summary>
    public float RingMargin { get; set; } = 8;

    /// <summary>Only widgets under these objects can take the focus; none given: every widget.</summary>
    public List<SceneObject> Roots { get; } = new();

    /// <summary>
    /// Widgets under these take the focus too, but only while the pad drives it: a pad has no keys of its own to
    /// type with, so it walks the on-screen ones the keyboard leaves alone.
    /// </summary>
    public List<SceneObject> PadRoots { get; } = new();

    /// <summary>True while the pad moved the focus last; a driver sets it before it moves or presses.</summary>
    public bool PadDriving
    {
        get => padDriving;
        set
        {
            if (padDriving != value)
            {
                padDriving = value;

                // what may take the focus changed: look again at the next frame
                checkedVersion = -1;
            }
        }
    }

    private bool padDriving;

    /// <summary>The widget with the focus, shown or not; null when none was chosen yet.</summary>
    public SceneObject? Focused { get; private set; }

    /// <summary>True while the ring shows the focus (after a move, until <see cref="Hide"/>).</summary>
    public bool Shown { get; private set; }

    /// <summary>The widgets the focus can go to, in reading order: top to bottom, then left to right.</summary>
    public IReadOnlyList<SceneObject> Targets
    {
        get
        {
            Collect();
            return targets;
        }
    }

    /// <summary>Whether a click at the object's centre would land on it (or on something inside it).</summary>
    public static bool CanPress(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (!o.IsAlive || !o.ActiveInHierarchy)
        {
            return false;
        }

        var r = o.WorldRect;
        if (r.Width <= 0 || r.Height <= 0)
        {
            return false;
        }

        var hit = UiTree.HitTest(o.World, r.Center);
        return hit != null && (hit == o || hit.IsDescendantOf(o));
    }

    /// <summary>The next widget in reading order, wrapping; the first when none had the focus.</summary>
    public void Next() => Step(1);

    /// <summary>The previous widget in reading order, wrapping; the last when none had the focus.</summary>
    public void Previous() => Step(-1);

    /// <summary>The nearest widget in that direction; the focus stays where nothing lies that way.</summary>
    public void Move(FocusDirection direction)
    {
        if (MoveFrom(first: true) is { } from)
        {
            Show(Nearest(from, direction) ?? from);
        }
    }

    /// <summary>Puts the focus, shown, on this widget; false (nothing changes) when it cannot take it now.</summary>
    public bool Focus(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (!IsTarget(o))
        {
            return false;
        }

        Show(o);
        return true;
    }

    /// <summary>Presses the focused widget as a click would; false when the focus does not show.</summary>
    public bool Press()
    {
        var f = Focused;
        if (!Shown || f == null || !IsTarget(f))
        {
            return false;
        }

        World.Input.Click(f);
        return true;
    }

    /// <summary>Puts the ring away; the focus is remembered for the next move.</summary>
    public void Hide()
    {
        Shown = false;
        Ring?.Object.SetActive(false);
    }

    /// <summary>Puts the ring away after a click there: the next move starts from the widget clicked, if one was.</summary>
    public void HideAfterClick(Vector2 point)
    {
        Hide();
        for (var o = UiTree.HitTest(World, point); o != null; o = o.Parent)
        {
            if (IsFocusable(o) && InRoots(o))
            {
                Focused = o;
                return;
            }
        }
    }

    protected internal override void OnCreated() => Ring?.Object.SetActive(false);

    protected internal override void OnFrame()
    {
        if (!Shown)
        {
            return;
        }

        // the screen changed under the focus: it follows the widget, or goes to the first one left
        if (World.VisualVersion != checkedVersion)
        {
            checkedVersion = World.VisualVersion;
            if (Focused == null || !IsTarget(Focused))
            {
                Collect();
                if (targets.Count == 0)
                {
                    Hide();
                    return;
                }

                Focused = targets[0];
            }
        }

        PlaceRing();
    }

    private void Step(int by)
    {
        if (MoveFrom(first: by > 0) is { } from)
        {
            var i = targets.IndexOf(from);
            Show(targets[(i + by + targets.Count) % targets.Count]);
        }
    }

    /// <summary>
    /// The widget a move starts from, or null when the move is already made: nothing to focus (the ring goes), no
    /// focus yet (the first or the last takes it), or the ring hidden (the first key only brings it back where it was).
    /// </summary>
    private SceneObject? MoveFrom(bool first)
    {
        Collect();
        if (targets.Count == 0)
        {
            Hide();
            return null;
        }

        var from = Current();
        if (from == null)
        {
            Show(targets[first ? 0 : targets.Count - 1]);
            return null;
        }

        if (!Shown)
        {
            Show(from);
            return null;
        }

        return from;
    }

    private SceneObject? Current() => Focused != null && targets.Contains(Focused) ? Focused : null;

    private void Show(SceneObject o)
    {
        ScrollIntoView(o);
        Focused = o;
        Shown = true;
        checkedVersion = World.VisualVersion;
        Ring?.Object.SetActive(true);
        PlaceRing();
    }

    private void PlaceRing()
    {
        if (Ring == null || Focused == null)
        {
            return;
        }

        var r = Focused.WorldRect;
        if (r == ringFor && Ring.Object.ActiveSelf)
        {
            return;
        }

        ringFor = r;
        var ring = Ring.Object;
        ring.Pivot = new Vector2(0.5f, 0.5f);
        ring.Size = new Vector2(r.Width + (2 * RingMargin), r.Height + (2 * RingMargin));
        ring.WorldPosition = r.Center;
    }

    private bool IsTarget(SceneObject o) => o.IsAlive && InRoots(o) && IsFocusable(o) && (CanPress(o) || ScrolledAway(o, null) != null);

    /// <summary>The scroll area holding the object, when the object lies outside what it shows and the area itself can be clicked.</summary>
    private static ScrollArea? ScrolledAway(SceneObject o, RectF? clip)
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }

        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (p.Get<ScrollArea>() is { Enabled: true } area)
            {
                var shown = clip ?? p.WorldRect;
                return !shown.Contains(o.WorldRect.Center) && CanReach(p) ? area : null;
            }
        }

        return null;
    }

    private static bool CanReach(SceneObject area)
    {
        // nothing over the area: a click at its middle lands in it or on the panel it sits on
        var hit = UiTree.HitTest(area.World, area.WorldRect.Center);
        return hit != null && (hit == area || hit.IsDescendantOf(area) || area.IsDescendantOf(hit));
    }

    /// <summary>Slides the widget's scroll area until the widget shows whole, as far as the area goes.</summary>
    private void ScrollIntoView(SceneObject o)
    {
        var area = ScrolledAway(o, null);
        if (area == null)
        {
            return;
        }

        var overflow = area.Overflow;
        if (overflow <= 0)
        {
            return;
        }

        var r = o.WorldRect;
        var view = area.Object.WorldRect;

        // value 0 shows the content's bottom: a widget below the view wants a smaller value
        if (r.Y < view.Y)
        {
            area.Value -= (view.Y - r.Y + RingMargin) / overflow;
        }
        else if (r.YMax > view.YMax)
        {
            area.Value += (r.YMax - view.YMax + RingMargin) / overflow;
        }

        area.Layout();
    }

    private bool InRoots(SceneObject o) => Roots.Count == 0 || Under(o, Roots) || (padDriving && Under(o, PadRoots));

    private static bool Under(SceneObject o, List<SceneObject> roots)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            if (o == roots[i] || o.IsDescendantOf(roots[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsFocusable(SceneObject o)
    {
        var scripts = o.scripts;
        for (var i = 0; i < scripts.Count; i++)
        {
            if (scripts[i] is IFocusable && scripts[i].IsActiveAndEnabled && scripts[i] is not UiButton { Interactable: false })
            {
                return true;
            }
        }

        return false;
    }

    private void Collect()
    {
        found.Clear();
        var v = new Finder(found);
        UiTree.Walk(World, ref v);
        targets.Clear();
        for (var i = 0; i < found.Count; i++)
        {
            var (o, clip) = found[i];
            if (o != Ring?.Object && InRoots(o) && (CanPress(o) || ScrolledAway(o, clip) != null))
            {
                targets.Add(o);
            }
        }

        SortReadingOrder(targets);
    }

    /// <summary>Rows from the top (a widget whose centre lies within a row's first widget's height joins it), each row left to right.</summary>
    private static void SortReadingOrder(List<SceneObject> list)
    {
        // y grows upwards: the top is the highest edge
        list.Sort(static (a, b) =>
        {
            var ra = a.WorldRect;
            var rb = b.WorldRect;
            var byTop = rb.YMax.CompareTo(ra.YMax);
            return byTop != 0 ? byTop : ra.X.CompareTo(rb.X);
        });

        var start = 0;
        while (start < list.Count)
        {
            var first = list[start].WorldRect;
            var end = start + 1;
            while (end < list.Count && list[end].WorldRect.Center.Y >= first.Y)
            {
                end++;
            }

            CollectionsMarshal.AsSpan(list).Slice(start, end - start).Sort(LeftToRightOrder);
            start = end;
        }
    }

    // a static comparison, on a span: sorting a part of a list with a comparer makes a delegate every time
    private static readonly Comparison<SceneObject> LeftToRightOrder = LeftToRight;

    private static int LeftToRight(SceneObject a, SceneObject b)
    {
        var ra = a.WorldRect;
        var rb = b.WorldRect;
        var byX = ra.Center.X.CompareTo(rb.Center.X);
        return byX != 0 ? byX : rb.YMax.CompareTo(ra.YMax);
    }

    /// <summary>
    /// The closest widget lying that way: those level with the focus (overlapping it across the move) first,
    /// then by the gap along the move and the offset across it, the gap far heavier. A level widget
    /// gives way to one off to the side that lies wholly nearer than the level one begins (the footer far below
    /// a tab does not take the focus from the panel's first row), and a move straight back returns to the widget
    /// the last move left.
    /// </summary>
    private SceneObject? Nearest(SceneObject from, FocusDirection direction)
    {
        if (lastMove is var (left, to, way) && to == from && way == Opposite(direction) && targets.Contains(left))
        {
            lastMove = (from, left, direction);
            return left;
        }

        var f = from.WorldRect;
        var fc = f.Center;
        var axis = direction switch
        {
            FocusDirection.Left => new Vector2(-1, 0),
            FocusDirection.Right => new Vector2(1, 0),
            FocusDirection.Up => new Vector2(0, 1),
            _ => new Vector2(0, -1),
        };
        var horizontal = axis.Y == 0;
        SceneObject? level = null, aside = null;
        float levelScore = float.MaxValue, asideScore = float.MaxValue;
        for (var i = 0; i < targets.Count; i++)
        {
            var o = targets[i];
            if (o == from)
            {
                continue;
            }

            var r = o.WorldRect;
            var c = r.Center;
            // that way means past the focused widget's edge: a neighbour in the same row is not below it
            var beyond = direction switch
            {
                FocusDirection.Left => c.X < f.X,
                FocusDirection.Right => c.X > f.XMax,
                FocusDirection.Up => c.Y > f.YMax,
                _ => c.Y < f.Y,
            };
            if (!beyond)
            {
                continue;
            }

            // the gap along the move counts far more than the offset across it: the first row below comes first
            var along = MathF.Max(0, NearEdge(r, f, direction));
            var isLevel = horizontal ? r.Y < f.YMax && r.YMax > f.Y : r.X < f.XMax && r.XMax > f.X;
            var across = horizontal ? MathF.Abs(c.Y - fc.Y) : MathF.Abs(c.X - fc.X);
            var score = (13 * along * along) + (across * across);
            if (isLevel && score < levelScore)
            {
                (level, levelScore) = (o, score);
            }
            else if (!isLevel && score < asideScore)
            {
                (aside, asideScore) = (o, score);
            }
        }

        var best = level == null || (aside != null && FarEdge(aside.WorldRect, f, direction) < NearEdge(level.WorldRect, f, direction)) ? aside : level;
        if (best != null)
        {
            lastMove = (from, best, direction);
        }

        return best;
    }

    /// <summary>The last arrow move: the widget it left, the one it reached, and which way.</summary>
    private (SceneObject Left, SceneObject To, FocusDirection Way)? lastMove;

    private static FocusDirection Opposite(FocusDirection d) => d switch
    {
        FocusDirection.Left => FocusDirection.Right,
        FocusDirection.Right => FocusDirection.Left,
        FocusDirection.Up => FocusDirection.Down,
        _ => FocusDirection.Up,
    };

    /// <summary>How far past the focused widget's edge the widget begins, that way.</summary>
    private static float NearEdge(RectF r, RectF f, FocusDirection d) => d switch
    {
        FocusDirection.Left => f.X - r.XMax,
        FocusDirection.Right => r.X - f.XMax,
        FocusDirection.Up => r.Y - f.YMax,
        _ => f.Y - r.YMax,
    };

    /// <summary>How far past the focused widget's edge the widget ends, that way.</summary>
    private static float FarEdge(RectF r, RectF f, FocusDirection d) => d switch
    {
        FocusDirection.Left => f.X - r.X,
        FocusDirection.Right => r.XMax - f.XMax,
        FocusDirection.Up => r.YMax - f.YMax,
        _ => f.Y - r.Y,
    };

    private readonly struct Finder(List<(SceneObject, RectF)> into) : IUiVisitor
    {
        public void Visit(SceneObject o, float alpha, RectF clip, bool interactable)
        {
            if (interactable && alpha > 0 && IsFocusable(o))
            {
                into.Add((o, clip));
            }
        }
    }
}

/// <summary>
/// Drives a <see cref="FocusNavigator"/> from the keyboard: Tab and Shift+Tab in reading order, the arrows
/// by place, Enter and Space press while the ring shows (otherwise they stay the screen's). A click puts
/// the ring away, as in most desktop programs; the mouse moving does not.
/// </summary>
public sealed class KeyboardFocus : SceneScript
{
    public FocusNavigator? Navigator { get; set; }

    /// <summary>Whether the arrows move the focus (off where they belong to something else).</summary>
    public bool UseArrows { get; set; } = true;

    protected internal override void OnFrame()
    {
        var nav = Navigator;
        if (nav == null || !nav.IsAlive)
        {
            return;
        }

        var input = World.Input;
        if (input.PointerWentDown)
        {
            nav.HideAfterClick(input.PointerPosition);
        }

        var keys = input.KeysDown;
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] is InputKey.Tab or InputKey.Enter or InputKey.Space || (UseArrows && keys[i] is InputKey.Left or InputKey.Right or InputKey.Up or InputKey.Down))
            {
                // the keyboard's focus: not the on-screen keys the pad walks, which the keys type for themselves
                nav.PadDriving = false;
            }

            switch (keys[i])
            {
                case InputKey.Tab when input.IsHeld(InputKey.LeftShift) || input.IsHeld(InputKey.RightShift):
                    nav.Previous();
                    break;
                case InputKey.Tab:
                    nav.Next();
                    break;
                case InputKey.Left when UseArrows:
                    nav.Move(FocusDirection.Left);
                    break;
                case InputKey.Right when UseArrows:
                    nav.Move(FocusDirection.Right);
                    break;
                case InputKey.Up when UseArrows:
                    nav.Move(FocusDirection.Up);
                    break;
                case InputKey.Down when UseArrows:
                    nav.Move(FocusDirection.Down);
                    break;
                case InputKey.Enter or InputKey.Space:
                    nav.Press();
                    break;
            }
        }
    }
}

/// <summary>
/// Drives a <see cref="FocusNavigator"/> from the gamepad: the D-pad or the left stick (past its dead zone) move the
/// focus by place, a first step at once and then again and again while held, as a held key repeats; A presses
/// (the first A only shows where the focus is). B reaches the screens as Escape does. Without a pad it does nothing.
/// </summary>
public sealed class PadFocus : SceneScript
{
    private FocusDirection? held;
    private double nextRepeat;

    public FocusNavigator? Navigator { get; set; }

    /// <summary>How far the stick must lean, 0..1, before it moves the focus.</summary>
    public float DeadZone { get; set; } = 0.5f;

    /// <summary>Seconds a direction is held before it repeats.</summary>
    public float RepeatDelay { get; set; } = 0.4f;

    /// <summary>Seconds between repeats after that.</summary>
    public float RepeatInterval { get; set; } = 0.12f;

    protected internal override void OnFrame()
    {
        var nav = Navigator;
        var pad = World.Input.Pad;
        if (nav == null || !nav.IsAlive || !pad.Connected)
        {
            held = null;
            return;
        }

        // where no keyboard drives the focus too, a click still puts the ring away
        if (World.Input.PointerWentDown && nav.Shown)
        {
            nav.HideAfterClick(World.Input.PointerPosition);
        }

        var now = World.Time.UnscaledTime;
        var direction = Direction(pad);
        if (direction != held)
        {
            held = direction;
            if (direction is { } first)
            {
                nav.PadDriving = true;
                nav.Move(first);
                nextRepeat = now + RepeatDelay;
            }
        }
        else if (direction is { } again && now >= nextRepeat)
        {
            nav.PadDriving = true;
            nav.Move(again);
            nextRepeat = now + RepeatInterval;
        }

        if (pad.WentDown(PadButton.A))
        {
            nav.PadDriving = true;
            if (nav.Shown)
            {
                nav.Press();
            }
            else
            {
                nav.Next();
            }
        }
    }

    // a press the host saw come and go between two frames still steps once
    private static bool Held(GamepadState pad, PadButton button) => pad.IsDown(button) || pad.WentDown(button);

    /// <summary>The D-pad first; else the stick's stronger axis, once it leans past the dead zone (a little less lets go).</summary>
    private FocusDirection? Direction(GamepadState pad)
    {
        if (Held(pad, PadButton.Up))
        {
            return FocusDirection.Up;
        }

        if (Held(pad, PadButton.Down))
        {
            return FocusDirection.Down;
        }

        if (Held(pad, PadButton.Left))
        {
            return FocusDirection.Left;
        }

        if (Held(pad, PadButton.Right))
        {
            return FocusDirection.Right;
        }

        var s = pad.LeftStick;
        var zone = held == null ? DeadZone : DeadZone * 0.8f;
        var x = MathF.Abs(s.X);
        var y = MathF.Abs(s.Y);
        if (MathF.Max(x, y) < zone)
        {
            return null;
        }

        return x > y ? (s.X > 0 ? FocusDirection.Right : FocusDirection.Left) : (s.Y > 0 ? FocusDirection.Up : FocusDirection.Down);
    }
}
