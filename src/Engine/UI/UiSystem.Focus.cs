using System.Numerics;
using BerryBrute.Engine.Input;

namespace BerryBrute.Engine.UI;

public sealed partial class UiSystem
{
    readonly List<Button> focusables = new();
    FocusScope? scope;
    Button? focused;

    /// <summary>The panel that holds the keyboard and gamepad focus now: the open
    /// <see cref="FocusScope"/> drawn last, or none. Updated in the frame's event phase.</summary>
    public FocusScope? FocusScope => scope;

    /// <summary>The button that Enter, Space or the pad's A button clicks, or none (no open
    /// <see cref="UI.FocusScope"/>, or one without a usable button). Updated in the frame's event
    /// phase, after the pointer events.</summary>
    public Button? FocusedButton => focused;

    /// <summary>The buttons of the focused panel that can take the focus, parents before children.</summary>
    public IReadOnlyList<Button> Focusables => focusables;

    /// <summary>
    /// Finds the open scope and its buttons, keeps or moves the focus, then acts on this frame's
    /// keys: a direction moves the focus to the nearest button that way, press clicks it, back
    /// clicks the scope's back button. A scope that just opened focuses its first button.
    /// O(UI objects); no allocation once the list has grown.
    /// </summary>
    void UpdateFocus(InputSystem input)
    {
        RefreshFocus();
        if (scope is null || focused is null) return;

        var direction = Vector2.Zero;
        if (Pressed(input, Key.Up, Key.PadUp)) direction = Vector2.UnitY;
        else if (Pressed(input, Key.Down, Key.PadDown)) direction = -Vector2.UnitY;
        else if (Pressed(input, Key.Left, Key.PadLeft)) direction = -Vector2.UnitX;
        else if (Pressed(input, Key.Right, Key.PadRight)) direction = Vector2.UnitX;
        if (direction != Vector2.Zero && Nearest(focused, direction) is { } next) Focus(next);

        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.PadA))
        {
            elementsStale = true;
            focused.Click();
        }
        else if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadB))
        {
            var back = scope.backButton;
            if (Component.Alive(back) && back!.IsActiveAndEnabled)
            {
                elementsStale = true;
                back.Click();
            }
        }
    }

    /// <summary>Finds the open scope; a new one, or a focused button that left it, focuses the
    /// scope's first button; no scope, no focus.</summary>
    void RefreshFocus()
    {
        var previousScope = scope;
        FindScope();
        if (scope is null)
        {
            Focus(null);
            return;
        }
        if (!ReferenceEquals(scope, previousScope) || focused is null || !focusables.Contains(focused))
            Focus(FirstFocus(scope));
    }

    static bool Pressed(InputSystem input, Key key, Key pad) => input.GetKeyDown(key) || input.GetKeyDown(pad);

    void Focus(Button? button)
    {
        if (ReferenceEquals(button, focused)) return;
        if (Component.Alive(focused)) focused!.SetFocused(false);
        focused = button;
        button?.SetFocused(true);
        elementsStale = true;
    }

    Button? FirstFocus(FocusScope open)
    {
        var first = open.firstFocus;
        if (first is not null && focusables.Contains(first)) return first;
        return focusables.Count > 0 ? focusables[0] : null;
    }

    /// <summary>
    /// The nearest button in <paramref name="direction"/> from <paramref name="from"/> (its centre
    /// further that way). Buttons in the beam, those that overlap <paramref name="from"/> across
    /// the direction (the next row of a column, the next button of a row), come first, nearest
    /// along the direction; without one, the score is the distance along plus twice the distance
    /// across, so a button nearly in line wins over a nearer one far off to the side. Ties go to
    /// the earlier button. None when no button lies that way.
    /// </summary>
    Button? Nearest(Button from, Vector2 direction)
    {
        var origin = Bounds(from);
        var centre = origin.Center;
        Button? best = null;
        bool bestInBeam = false;
        float bestScore = float.PositiveInfinity;
        for (int i = 0; i < focusables.Count; i++)
        {
            var b = focusables[i];
            if (ReferenceEquals(b, from)) continue;
            var r = Bounds(b);
            var d = r.Center - centre;
            float along = Vector2.Dot(d, direction);
            if (along < 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            bool inBeam = direction.X != 0f
                ? r.Min.Y < origin.Max.Y && r.Max.Y > origin.Min.Y
                : r.Min.X < origin.Max.X && r.Max.X > origin.Min.X;
            float score = inBeam ? along : along + 2f * across;
            if (inBeam && !bestInBeam || inBeam == bestInBeam && score < bestScore)
            {
                best = b;
                bestInBeam = inBeam;
                bestScore = score;
            }
        }
        return best;
    }

    static Rect Bounds(Button button)
    {
        var rect = button.GetComponent<UiRect>();
        if (rect is not null) return rect.ScreenRect;
        var p = button.Transform.Position;
        return new Rect(new Vector2(p.X, p.Y), Vector2.Zero);
    }

    /// <summary>The open scope drawn last, and its focusable buttons.</summary>
    void FindScope()
    {
        OrderCanvases();
        scope = null;
        for (int i = 0; i < ordered.Count; i++)
        {
            var canvas = ordered[i];
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled) continue;
            bool open = true;
            for (var p = canvas.Transform.Parent; p is not null; p = p.Parent) open &= GroupsOpen(p.SceneObject);
            if (open) FindScopeIn(canvas.Transform, true);
        }
        focusables.Clear();
        if (scope is not null) CollectButtons(scope.Transform);
    }

    void FindScopeIn(Transform t, bool isCanvasRoot)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        if (!isCanvasRoot && obj.GetComponent<Canvas>() is { Enabled: true }) return;
        if (!GroupsOpen(obj)) return;
        if (obj.GetComponent<FocusScope>() is { Enabled: true } found) scope = found;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) FindScopeIn(children[i], false);
    }

    void CollectButtons(Transform t)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed || !GroupsOpen(obj)) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button { Enabled: true, IsDestroyed: false, interactable: true } b) focusables.Add(b);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) CollectButtons(children[i]);
    }

    /// <summary>False when an enabled group on the object hides it or takes it out of input.</summary>
    static bool GroupsOpen(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiGroup { Enabled: true, IsDestroyed: false } g && (!g.interactable || !(g.alpha > 0f))) return false;
        return true;
    }
}
