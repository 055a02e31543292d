using System.Numerics;

namespace Vantorel.Engine;

/// <summary>
/// Turns the frame's pointer and keys into presses: hit-testing finds the topmost drawn graphic under the
/// pointer and the control it belongs to; keyboard focus moves through the reachable controls.
/// </summary>
public sealed class UiSystem
{
    private const float DragThreshold = 24f;
    private readonly Runtime _runtime;
    private Selectable? _hovered;
    private Selectable? _pressed;
    private ScrollRect? _dragScroll;
    private Vector2 _pressAt;
    private double _pressTime;
    // The ring's place before a panel took it, and the control of the panel it went to.
    private Selectable? _focusBeforePanel;
    private Selectable? _panelFocus;
    private float _dragStartOffset;
    private bool _dragging;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    public InputField? FocusedField { get; private set; }
    public Selectable? KeyboardFocus { get; private set; }

    /// <summary>A control just shown is still ignoring presses (see <see cref="Selectable.SettleSeconds"/>).</summary>
    public bool Settling { get; private set; }

    private double Now => _runtime.Services.Clock.TimeAsDouble;

    /// <summary>Whether a press made now would reach the control, as far as its settling time goes.</summary>
    public bool TakesPresses(Selectable s) => Settled(s, Now);

    private static bool Settled(Selectable s, double pressedAt) =>
        s.SettleSeconds <= 0 || s.ShownAt is double at && pressedAt - at >= s.SettleSeconds - 1e-6;

    internal void Reset()
    {
        _hovered = _pressed = null;
        _dragScroll = null;
        _dragging = false;
        FocusedField = null;
        KeyboardFocus = null;
        _focusBeforePanel = _panelFocus = null;
        Settling = false;
    }

    internal void Forget(Component c)
    {
        if (_hovered == c) _hovered = null;
        if (_pressed == c) _pressed = null;
        if (FocusedField == c) FocusedField = null;
        if (KeyboardFocus == c) KeyboardFocus = null;
        if (_dragScroll == c) _dragScroll = null;
        if (_focusBeforePanel == c) _focusBeforePanel = null;
        if (_panelFocus == c) _panelFocus = null;
    }

    /// <summary>The topmost drawn graphic that catches the pointer at a canvas point.</summary>
    public Graphic? HitGraphic(Vector2 p) => HitGraphic(DrawList.Build(_runtime), p);

    private static Graphic? HitGraphic(List<DrawItem> items, Vector2 p)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.Graphic.RaycastTarget) continue;
            if (!it.Rect.Contains(p.X, p.Y)) continue;
            if (it.Clip is Rect c && !c.Contains(p.X, p.Y)) continue;
            return it.Graphic;
        }
        return null;
    }

    /// <summary>The control a click at this point would press, if any.</summary>
    public Selectable? HitControl(Vector2 p) => HitControl(DrawList.Build(_runtime), p);

    private static Selectable? HitControl(List<DrawItem> items, Vector2 p)
    {
        var g = HitGraphic(items, p);
        if (g is null) return null;
        // The nearest control owns the press; a disabled one swallows it rather than passing it to its parent.
        var s = g.GameObject.GetComponentsInParent<Selectable>().FirstOrDefault();
        return s is { Interactable: true } ? s : null;
    }

    /// <summary>Controls a player can reach now (shown, interactable, and not covered at their centre), in reading order.</summary>
    public List<Selectable> Reachable() => Reachable(DrawList.Build(_runtime));

    // One picture of the screen serves every test; building it per control made a key press quadratic.
    private List<Selectable> Reachable(List<DrawItem> items)
    {
        var list = new List<Selectable>();
        foreach (var o in _runtime.AllObjects())
        {
            if (!o.DrawnInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (c is not Selectable s || !s.Interactable) continue;
                var r = o.WorldRect;
                if (HitControl(items, new Vector2(r.CenterX, r.CenterY)) == s) list.Add(s);
                else if (InUncoveredScroll(items, s)) list.Add(s); // scrolled out of view: focus scrolls it back in
            }
        }
        return ReadingOrder(list);
    }

    /// <summary>
    /// Tab goes the way a reader does, left to right along a row, then down to the next row, whichever
    /// design places the controls. A control is in a row when its middle lies within the height of the
    /// row's first (highest) control; ties keep the design's order.
    /// </summary>
    internal static List<Selectable> ReadingOrder(List<Selectable> controls)
    {
        if (controls.Count < 2) return controls;
        var placed = controls.Select((s, i) => (s, r: s.GameObject.WorldRect, i)).OrderBy(c => c.r.Y).ThenBy(c => c.i).ToList();
        var ordered = new List<Selectable>(controls.Count);
        int start = 0;
        while (start < placed.Count)
        {
            var first = placed[start].r;
            int end = start + 1;
            while (end < placed.Count && placed[end].r.CenterY <= first.YMax && placed[end].r.CenterY >= first.Y) end++;
            ordered.AddRange(placed.GetRange(start, end - start).OrderBy(c => c.r.X).ThenBy(c => c.i).Select(c => c.s));
            start = end;
        }
        return ordered;
    }

    private static bool InUncoveredScroll(List<DrawItem> items, Selectable s)
    {
        var scroll = s.GameObject.GetComponentsInParent<ScrollRect>().FirstOrDefault();
        if (scroll is null) return false;
        var view = scroll.GameObject.WorldRect;
        var hit = HitGraphic(items, new Vector2(view.CenterX, view.CenterY));
        return hit is not null && (hit.GameObject == scroll.GameObject || scroll.GameObject.IsAncestorOf(hit.GameObject));
    }

    public void Focus(InputField? field)
    {
        if (FocusedField == field) return;
        var old = FocusedField;
        FocusedField = field;
        if (old is not null) { old.IsFocused = false; old.Refresh(); }
        if (field is not null) { field.IsFocused = true; field.CaretClock = 0; field.Refresh(); }
    }

    public void SetKeyboardFocus(Selectable? s)
    {
        _focusBeforePanel = _panelFocus = null;
        Ring(s);
    }

    private void Ring(Selectable? s)
    {
        if (KeyboardFocus is not null) KeyboardFocus.HasFocus = false;
        KeyboardFocus = s;
        if (s is not null)
        {
            s.HasFocus = true;
            foreach (var sr in s.GameObject.GetComponentsInParent<ScrollRect>()) sr.Reveal(s.GameObject);
        }
    }

    internal void Process(InputState input)
    {
        HandlePointer(input);
        HandleKeys(input);
    }

    internal void Tick()
    {
        if (FocusedField is not null) FocusedField.CaretClock += _runtime.Services.Clock.DeltaTime;
        double t = Now;
        bool settlingNow = false;
        // Looks follow the state of every control, so a control that is switched off greys out.
        var controls = _runtime.ComponentsOfType<Selectable>();
        for (int i = 0; i < controls.Count; i++)
        {
            var s = controls[i];
            s.State = !s.Interactable ? SelectionState.Disabled
                : s == _pressed && s == _hovered ? SelectionState.Pressed
                : s == _hovered ? SelectionState.Highlighted
                : SelectionState.Normal;
            if (s.SettleSeconds <= 0) continue;
            if (!s.GameObject.DrawnInHierarchy) s.ShownAt = null;
            else
            {
                s.ShownAt ??= t;
                if (!Settled(s, t)) settlingNow = true;
            }
        }
        Settling = settlingNow;
        KeepFocusInSight();
    }

    /// <summary>
    /// A panel that opens over the focused control takes the focus, its way back (the Escape control) first
    /// so that Enter on a panel just opened never does the step that cannot be undone; with nothing to focus
    /// in it the ring goes. When a dialog closes the ring goes back where it was; after a layer that closes
    /// on a press (an intermission) it goes, as what comes next is new. A field under a panel stops typing.
    /// </summary>
    private void KeepFocusInSight()
    {
        var field = FocusedField;
        var s = KeyboardFocus;
        bool fieldShown = field is not null && field.GameObject.DrawnInHierarchy;
        if (!fieldShown && s is null && _focusBeforePanel is null) return;
        if (s is not null && !s.GameObject.DrawnInHierarchy && s != _panelFocus) return; // put away for a moment: Enter stays with it
        var items = DrawList.Build(_runtime);
        if (fieldShown && CoveredBy(items, field!) is not null) Focus(null);

        if (s is null || !s.GameObject.DrawnInHierarchy)
        {
            // The panel closed (or had nothing to focus): back to where the ring was, if the player can reach it.
            var back = _focusBeforePanel;
            bool pressLayer = s is { SettleSeconds: > 0 };
            if (s is not null || back is not null && CoveredBy(items, back) is null)
            {
                _focusBeforePanel = _panelFocus = null;
                Ring(!pressLayer && back is not null && back.GameObject.DrawnInHierarchy && Reachable(items).Contains(back) ? back : null);
            }
            return;
        }
        if (CoveredBy(items, s) is not GameObject cover) return;
        // The panel is the part of the tree that holds the covering graphic but not the focused control.
        var layer = cover;
        while (layer.Parent is GameObject p && !p.IsAncestorOf(s.GameObject)) layer = p;
        FocusInto(layer, s, items);
    }

    // Apart from the check above, which runs every frame: the lambdas' captured layer would otherwise be
    // allocated on every call, before its early returns.
    private void FocusInto(GameObject layer, Selectable s, List<DrawItem> items)
    {
        var inside = Reachable(items).Where(c => c.GameObject == layer || layer.IsAncestorOf(c.GameObject)).ToList();
        var pick = inside.FirstOrDefault(c => c.Shortcut == Key.Escape || c.AltShortcut == Key.Escape) ?? inside.FirstOrDefault();
        if (_panelFocus is null) _focusBeforePanel = s;
        _panelFocus = pick;
        Ring(pick);
    }

    /// <summary>The object whose graphic lies over the control's centre, when it is not the control's own.</summary>
    private static GameObject? CoveredBy(List<DrawItem> items, Selectable s)
    {
        var r = s.GameObject.WorldRect;
        var hit = HitGraphic(items, new Vector2(r.CenterX, r.CenterY))?.GameObject;
        if (hit is null || hit == s.GameObject || s.GameObject.IsAncestorOf(hit) || hit.IsAncestorOf(s.GameObject)) return null;
        return InUncoveredScroll(items, s) ? null : hit;
    }

    private void HandlePointer(InputState input)
    {
        // One picture of the screen for the whole pointer step: hover, press and wheel.
        var items = input.Pointer is null ? null : DrawList.Build(_runtime);
        Selectable? under = input.Pointer is Vector2 p ? HitControl(items!, p) : null;
        _hovered = under;

        if (input.PointerDown && input.Pointer is Vector2 down)
        {
            _pressed = under;
            _pressAt = down;
            _pressTime = Now;
            _dragging = false;
            var hit = HitGraphic(items!, down);
            _dragScroll = hit?.GameObject.GetComponentsInParent<ScrollRect>().FirstOrDefault();
            _dragStartOffset = _dragScroll?.ScrollOffset ?? 0;
        }

        if (input.PointerHeld && _dragScroll is not null && input.Pointer is Vector2 held)
        {
            float dy = held.Y - _pressAt.Y;
            if (_dragging || Math.Abs(dy) > DragThreshold)
            {
                _dragging = true;
                _pressed = null;
                _dragScroll.ScrollTo(_dragStartOffset - dy);
            }
        }

        if (input.PointerUp)
        {
            var target = _pressed;
            _pressed = null;
            _dragScroll = null;
            if (!_dragging)
            {
                if (target is not InputField) Focus(null);
                if (target is not null && target == under && Settled(target, _pressTime))
                {
                    if (KeyboardFocus is not null && KeyboardFocus != target) SetKeyboardFocus(null);
                    target.Press();
                }
            }
            _dragging = false;
        }

        if (input.Wheel != 0 && input.Pointer is Vector2 w)
        {
            var hit = HitGraphic(items!, w);
            var sr = hit?.GameObject.GetComponentsInParent<ScrollRect>().FirstOrDefault();
            sr?.ScrollBy(-input.Wheel * sr.WheelStep);
        }
    }

    private void HandleKeys(InputState input)
    {
        if (FocusedField is InputField field)
        {
            foreach (var c in input.Typed) field.Type(c);
            int backs = (input.KeysDown.Contains(Key.Backspace) ? 1 : 0) + input.KeysRepeated.Count(k => k == Key.Backspace);
            for (int i = 0; i < backs; i++) field.Backspace();
            // Tab (and Up and Down, which a one-line field has no use for) go on to the next control.
            bool nextControl = input.KeysDown.Contains(Key.Tab) && !input.Shift || input.KeysDown.Contains(Key.Down);
            bool prevControl = input.KeysDown.Contains(Key.Tab) && input.Shift || input.KeysDown.Contains(Key.Up);
            if (nextControl || prevControl) MoveFocus(Reachable(), field, nextControl ? 1 : -1);
            else if (input.KeysDown.Contains(Key.Enter))
            {
                // Enter ends the typing and goes on to the form's own Enter (its send button), as in any form.
                Focus(null);
                if (KeyboardFocus is null || KeyboardFocus == field) PressShortcut(input, Reachable(), Key.Enter);
            }
            return;
        }

        if (input.KeysDown.Count == 0) return;
        // What the player can reach now, worked out once for every key of the frame.
        var reachable = Reachable();
        bool focusReachable = KeyboardFocus is not null && reachable.Contains(KeyboardFocus);

        // Shortcut keys press their control when the player could click it.
        foreach (var key in input.KeysDown)
        {
            // Enter belongs to the control the focus ring is on, even while that control is hidden for a moment
            // (a row put away for a capture): a second press must not land on another control. A button whose
            // key is Enter gets it when nothing is focused.
            if (key == Key.None || key == Key.Enter && KeyboardFocus is not null) continue;
            if (PressShortcut(input, reachable, key)) return;
        }

        bool next = input.KeysDown.Contains(Key.Tab) && !input.Shift || input.KeysDown.Contains(Key.Down) || input.KeysDown.Contains(Key.Right);
        bool prev = input.KeysDown.Contains(Key.Tab) && input.Shift || input.KeysDown.Contains(Key.Up) || input.KeysDown.Contains(Key.Left);
        if (next || prev)
        {
            MoveFocus(reachable, KeyboardFocus, next ? 1 : -1);
            return;
        }
        if (input.KeysDown.Contains(Key.Enter) && KeyboardFocus is not null)
        {
            if (!focusReachable) SetKeyboardFocus(null);
            else if (Settled(KeyboardFocus, Now)) KeyboardFocus.Press();
        }
    }

    /// <summary>Moves the ring to the next or previous reachable control; a field it lands on takes typing at once.</summary>
    private void MoveFocus(List<Selectable> reachable, Selectable? from, int step)
    {
        if (reachable.Count == 0) return;
        int at = from is null ? -1 : reachable.IndexOf(from);
        int to = at < 0 ? (step > 0 ? 0 : reachable.Count - 1) : (at + step + reachable.Count) % reachable.Count;
        Ring(reachable[to]);
        if (_panelFocus is not null) _panelFocus = reachable[to];
        Focus(reachable[to] as InputField);
    }

    /// <summary>
    /// Presses the control whose key this is. The key is then used up for the frame, so the screen's own
    /// handling of it (Escape going home or quitting) does not also act on the press that closed a panel.
    /// </summary>
    private bool PressShortcut(InputState input, List<Selectable> reachable, Key key)
    {
        var control = reachable.FirstOrDefault(s => s.Shortcut == key || s.AltShortcut == key);
        if (control is null) return false;
        input.KeysDown.Remove(key);
        // A key that comes as a layer opens was meant for what was there before: it is used up, unanswered.
        if (Settled(control, Now)) control.Press();
        return true;
    }
}
