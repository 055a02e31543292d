namespace Vantorel.Engine;

/// <summary>Editable text typed by the player into a focused field.</summary>
public sealed class InputField : Selectable
{
    private string _text = "";

    /// <summary>The label that shows the text; the placeholder shows while the text is empty.</summary>
    public Text? TextComponent;
    public Text? Placeholder;
    /// <summary>Longest text the field accepts; 0 for no limit.</summary>
    public int CharacterLimit;
    public UiEvent<string> OnValueChanged { get; set; } = new();

    /// <summary>The outline the field's look wears while it is typed in, so the player sees where the letters go.</summary>
    public Color EditingOutline = new(0.96f, 0.72f, 0.18f, 1f);
    public float EditingOutlineWidth = 6f;
    private (float width, Color color)? _restingOutline;

    public bool IsFocused { get; internal set; }
    /// <summary>Seconds of frame time since the caret last moved, for its blink.</summary>
    public float CaretClock { get; internal set; }

    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit)
                v = v[..(char.IsHighSurrogate(v[CharacterLimit - 1]) ? CharacterLimit - 1 : CharacterLimit)];
            if (v == _text) return;
            _text = v;
            Refresh();
            foreach (var handler in OnValueChanged.Handlers()) Run(() => handler(_text));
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
        if (CharacterLimit > 0 && _text.Length + character.Length > CharacterLimit) return;
        Text = _text + character;
        CaretClock = 0;
    }

    public void Backspace()
    {
        if (_text.Length == 0) return;
        // Remove a whole surrogate pair, never half of a character.
        int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) ? 2 : 1;
        Text = _text[..^cut];
        CaretClock = 0;
    }

    internal void Refresh()
    {
        if (TextComponent is not null) TextComponent.Content = RichText.Escape(_text);
        Placeholder?.GameObject.SetActive(_text.Length == 0 && !IsFocused);
        if (Look is not Image image) return;
        if (IsFocused)
        {
            _restingOutline ??= (image.OutlineWidth, image.OutlineColor);
            image.OutlineWidth = EditingOutlineWidth;
            image.OutlineColor = EditingOutline;
        }
        else if (_restingOutline is var (width, color))
        {
            image.OutlineWidth = width;
            image.OutlineColor = color;
            _restingOutline = null;
        }
    }

    public override void Press() => Runtime.Ui.Focus(this);

    internal override Component CloneFor(GameObject target)
    {
        var copy = (InputField)base.CloneFor(target);
        copy.OnValueChanged = OnValueChanged.CopyPersistent();
        return copy;
    }

    protected internal override void Remap(CloneMap map)
    {
        base.Remap(map);
        TextComponent = map.Get(TextComponent);
        Placeholder = map.Get(Placeholder);
    }
}
