namespace Vantorel.Engine;

/// <summary>Editable text typed by the player into a focused field.</summary>
public sealed class InputField : Selectable
{
    private string _text = "";

    /// <summary>The label that shows the text; the placeholder shows while the text is empty.</summary>
    public Text? textComponent;
    public Text? placeholder;
    /// <summary>Longest text the field accepts; 0 for no limit.</summary>
    public int characterLimit;
    public UiEvent<string> onValueChanged { get; set; } = new();

    /// <summary>The outline the field's look wears while it is typed in, so the player sees where the letters go.</summary>
    public Color editingOutline = new(0.96f, 0.72f, 0.18f, 1f);
    public float editingOutlineWidth = 6f;
    private (float width, Color color)? _restingOutline;

    public bool isFocused { get; internal set; }
    /// <summary>Seconds of frame time since the caret last moved, for its blink.</summary>
    public float caretClock { get; internal set; }

    public string text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (characterLimit > 0 && v.Length > characterLimit)
                v = v[..(char.IsHighSurrogate(v[characterLimit - 1]) ? characterLimit - 1 : characterLimit)];
            if (v == _text) return;
            _text = v;
            Refresh();
            foreach (var handler in onValueChanged.Handlers()) Run(() => handler(_text));
        }
    }

    private char _highSurrogate;

    /// <summary>
    /// Types one UTF-16 unit, refused past the limit or when it is a control character. A character outside
    /// the basic plane arrives as two units and is kept or refused whole, never half of it.
    /// </summary>
    public void Type(char c)
    {
        if (char.IsHighSurrogate(c)) { _highSurrogate = c; return; }
        char high = _highSurrogate;
        _highSurrogate = '\0';
        if (char.IsLowSurrogate(c))
        {
            if (high != '\0') Append(string.Concat(high, c));
            return;
        }
        if (char.IsControl(c)) return;
        Append(c.ToString());
    }

    private void Append(string character)
    {
        if (characterLimit > 0 && _text.Length + character.Length > characterLimit) return;
        text = _text + character;
        caretClock = 0;
    }

    public void Backspace()
    {
        if (_text.Length == 0) return;
        // Remove a whole surrogate pair, never half of a character.
        int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) ? 2 : 1;
        text = _text[..^cut];
        caretClock = 0;
    }

    internal void Refresh()
    {
        if (textComponent is not null) textComponent.text = RichText.Escape(_text);
        placeholder?.gameObject.SetActive(_text.Length == 0 && !isFocused);
        if (look is not Image image) return;
        if (isFocused)
        {
            _restingOutline ??= (image.outlineWidth, image.outlineColor);
            image.outlineWidth = editingOutlineWidth;
            image.outlineColor = editingOutline;
        }
        else if (_restingOutline is var (width, color))
        {
            image.outlineWidth = width;
            image.outlineColor = color;
            _restingOutline = null;
        }
    }

    public override void Press() => runtime.ui.Focus(this);

    internal override Component CloneFor(GameObject target)
    {
        var copy = (InputField)base.CloneFor(target);
        copy.onValueChanged = onValueChanged.CopyPersistent();
        return copy;
    }

    protected internal override void Remap(CloneMap map)
    {
        base.Remap(map);
        textComponent = map.Get(textComponent);
        placeholder = map.Get(placeholder);
    }
}
