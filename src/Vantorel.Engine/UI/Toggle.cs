namespace Vantorel.Engine;

public sealed class Toggle : Selectable
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while the toggle is on (a check mark or a fill).</summary>
    public Graphic? Graphic;
    public UiEvent<bool> OnValueChanged { get; set; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Members.Remove(this);
            _group = value;
            _group?.Members.Add(this);
        }
    }

    /// <summary>Setting a new value runs the value-changed handlers.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (Graphic is not null) Graphic.GameObject.SetActive(value);
        if (value && _group is not null)
            foreach (var other in _group.Members.ToArray())
                if (other != this && other._isOn) other.Set(false, notify);
        if (!notify) return;
        foreach (var handler in OnValueChanged.Handlers()) Run(() => handler(value));
    }

    public override void Press()
    {
        if (!Interactable) return;
        if (_isOn && _group is not null && !_group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }

    internal override Component CloneFor(GameObject target)
    {
        var copy = (Toggle)base.CloneFor(target);
        copy.OnValueChanged = OnValueChanged.CopyPersistent();
        copy._copiedFrom = _group;
        copy._group = null;
        return copy;
    }

    protected internal override void Remap(CloneMap map)
    {
        base.Remap(map);
        Graphic = map.Get(Graphic);
        // A copy joins the copied group, or the template's own group when the group was not copied.
        Group = map.Get(_copiedFrom);
        _copiedFrom = null;
    }

    private ToggleGroup? _copiedFrom;
}
