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
    private float _dragStartOffset;
    private bool _dragging;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    public InputField? focusedField { get; private set; }
    public Selectable? keyboardFocus { get; private set; }

    internal void Reset()
    {
        _hovered = _pressed = null;
        _dragScroll = null;
        _dragging = false;
        focusedField = null;
        keyboardFocus = null;
    }

    internal void Forget(Component c)
    {
        if (_hovered == c) _hovered = null;
        if (_pressed == c) _pressed = null;
        if (focusedField == c) focusedField = null;
        if (keyboardFocus == c) keyboardFocus = null;
        if (_dragScroll == c) _dragScroll = null;
    }

    /// <summary>The topmost drawn graphic that catches the pointer at a canvas point.</summary>
    public Graphic? HitGraphic(Vector2 p) => HitGraphic(DrawList.Build(_runtime), p);

    private static Graphic? HitGraphic(List<DrawItem> items, Vector2 p)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.graphic.raycastTarget) continue;
            if (!it.rect.Contains(p.X, p.Y)) continue;
            if (it.clip is Rect c && !c.Contains(p.X, p.Y)) continue;
            return it.graphic;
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
        var s = g.gameObject.GetComponentsInParent<Selectable>().FirstOrDefault();
        return s is { interactable: true } ? s : null;
    }

    /// <summary>Controls a player can reach now: shown, interactable, and not covered at their centre.</summary>
    public List<Selectable> Reachable()
    {
        var list = new List<Selectable>();
        // One picture of the screen serves every test; building it per control made a key press quadratic.
        var items = DrawList.Build(_runtime);
        foreach (var o in _runtime.AllObjects())
        {
            if (!o.drawnInHierarchy) continue;
            foreach (var c in o.components)
            {
                if (c is not Selectable s || !s.interactable) continue;
                var r = o.worldRect;
                if (HitControl(items, new Vector2(r.centerX, r.centerY)) == s) list.Add(s);
                else if (InUncoveredScroll(items, s)) list.Add(s); // scrolled out of view: focus scrolls it back in
            }
        }
        return list;
    }

    private static bool InUncoveredScroll(List<DrawItem> items, Selectable s)
    {
        var scroll = s.gameObject.GetComponentsInParent<ScrollRect>().FirstOrDefault();
        if (scroll is null) return false;
        var view = scroll.gameObject.worldRect;
        var hit = HitGraphic(items, new Vector2(view.centerX, view.centerY));
        return hit is not null && (hit.gameObject == scroll.gameObject || scroll.gameObject.IsAncestorOf(hit.gameObject));
    }

    public void Focus(InputField? field)
    {
        if (focusedField == field) return;
        var old = focusedField;
        focusedField = field;
        if (old is not null) { old.isFocused = false; old.Refresh(); }
        if (field is not null) { field.isFocused = true; field.caretClock = 0; field.Refresh(); }
    }

    public void SetKeyboardFocus(Selectable? s)
    {
        if (keyboardFocus is not null) keyboardFocus.hasFocus = false;
        keyboardFocus = s;
        if (s is not null)
        {
            s.hasFocus = true;
            foreach (var sr in s.gameObject.GetComponentsInParent<ScrollRect>()) sr.Reveal(s.gameObject);
        }
    }

    internal void Process(InputState input)
    {
        HandlePointer(input);
        HandleKeys(input);
    }

    internal void Tick()
    {
        if (focusedField is not null) focusedField.caretClock += _runtime.services.clock.deltaTime;
        // Looks follow the state of every control, so a control that is switched off greys out.
        var controls = _runtime.ComponentsOfType<Selectable>();
        for (int i = 0; i < controls.Count; i++)
        {
            var s = controls[i];
            s.state = !s.interactable ? SelectionState.Disabled
                : s == _pressed && s == _hovered ? SelectionState.Pressed
                : s == _hovered ? SelectionState.Highlighted
                : SelectionState.Normal;
        }
    }

    private void HandlePointer(InputState input)
    {
        // One picture of the screen for the whole pointer step: hover, press and wheel.
        var items = input.pointer is null ? null : DrawList.Build(_runtime);
        Selectable? under = input.pointer is Vector2 p ? HitControl(items!, p) : null;
        _hovered = under;

        if (input.pointerDown && input.pointer is Vector2 down)
        {
            _pressed = under;
            _pressAt = down;
            _dragging = false;
            var hit = HitGraphic(items!, down);
            _dragScroll = hit?.gameObject.GetComponentsInParent<ScrollRect>().FirstOrDefault();
            _dragStartOffset = _dragScroll?.scrollOffset ?? 0;
        }

        if (input.pointerHeld && _dragScroll is not null && input.pointer is Vector2 held)
        {
            float dy = held.Y - _pressAt.Y;
            if (_dragging || Math.Abs(dy) > DragThreshold)
            {
                _dragging = true;
                _pressed = null;
                _dragScroll.ScrollTo(_dragStartOffset - dy);
            }
        }

        if (input.pointerUp)
        {
            var target = _pressed;
            _pressed = null;
            _dragScroll = null;
            if (!_dragging)
            {
                if (target is not InputField) Focus(null);
                if (target is not null && target == under)
                {
                    if (keyboardFocus is not null && keyboardFocus != target) SetKeyboardFocus(null);
                    target.Press();
                }
            }
            _dragging = false;
        }

        if (input.wheel != 0 && input.pointer is Vector2 w)
        {
            var hit = HitGraphic(items!, w);
            var sr = hit?.gameObject.GetComponentsInParent<ScrollRect>().FirstOrDefault();
            sr?.ScrollBy(-input.wheel * sr.wheelStep);
        }
    }

    private void HandleKeys(InputState input)
    {
        if (focusedField is InputField field)
        {
            foreach (var c in input.typed) field.Type(c);
            int backs = (input.keysDown.Contains(Key.Backspace) ? 1 : 0) + input.keysRepeated.Count(k => k == Key.Backspace);
            for (int i = 0; i < backs; i++) field.Backspace();
            if (input.keysDown.Contains(Key.Tab)) MoveFieldFocus(field, input.shift ? -1 : 1);
            else if (input.keysDown.Contains(Key.Enter))
            {
                // Enter ends the typing and goes on to the form's own Enter (its send button), as in any form.
                Focus(null);
                if (keyboardFocus is null) PressShortcut(input, Reachable(), Key.Enter);
            }
            return;
        }

        if (input.keysDown.Count == 0) return;
        // What the player can reach now, worked out once for every key of the frame.
        var reachable = Reachable();
        bool focusReachable = keyboardFocus is not null && reachable.Contains(keyboardFocus);

        // Shortcut keys press their control when the player could click it.
        foreach (var key in input.keysDown)
        {
            // Enter belongs to the control the focus ring is on, even while that control is hidden for a moment
            // (a row put away for a capture): a second press must not land on another control. A button whose
            // key is Enter gets it when nothing is focused.
            if (key == Key.None || key == Key.Enter && keyboardFocus is not null) continue;
            if (PressShortcut(input, reachable, key)) return;
        }

        bool next = input.keysDown.Contains(Key.Tab) && !input.shift || input.keysDown.Contains(Key.Down) || input.keysDown.Contains(Key.Right);
        bool prev = input.keysDown.Contains(Key.Tab) && input.shift || input.keysDown.Contains(Key.Up) || input.keysDown.Contains(Key.Left);
        if (next || prev)
        {
            if (reachable.Count == 0) return;
            int at = keyboardFocus is null ? -1 : reachable.IndexOf(keyboardFocus);
            int to = at < 0 ? (next ? 0 : reachable.Count - 1) : (at + (next ? 1 : -1) + reachable.Count) % reachable.Count;
            SetKeyboardFocus(reachable[to]);
            return;
        }
        if (input.keysDown.Contains(Key.Enter) && keyboardFocus is not null)
        {
            if (focusReachable) keyboardFocus.Press();
            else SetKeyboardFocus(null);
        }
    }

    /// <summary>
    /// Presses the control whose key this is. The key is then used up for the frame, so the screen's own
    /// handling of it (Escape going home or quitting) does not also act on the press that closed a panel.
    /// </summary>
    private static bool PressShortcut(InputState input, List<Selectable> reachable, Key key)
    {
        var control = reachable.FirstOrDefault(s => s.shortcut == key || s.altShortcut == key);
        if (control is null) return false;
        input.keysDown.Remove(key);
        control.Press();
        return true;
    }

    private void MoveFieldFocus(InputField from, int step)
    {
        var fields = _runtime.AllObjects().Where(o => o.drawnInHierarchy)
            .Select(o => o.GetComponent<InputField>()).OfType<InputField>().Where(f => f.interactable).ToList();
        if (fields.Count == 0) return;
        int at = fields.IndexOf(from);
        Focus(fields[(at + step + fields.Count) % fields.Count]);
    }
}
