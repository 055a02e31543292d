namespace Vantorel.Engine;

public sealed class Toggle : Selectable
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while the toggle is on (a check mark or a fill).</summary>
    public Graphic? graphic;
    public UiEvent<bool> onValueChanged { get; set; } = new();

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.members.Remove(this);
            _group = value;
            _group?.members.Add(this);
        }
    }

    /// <summary>Setting a new value runs the value-changed handlers.</summary>
    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (graphic is not null) graphic.gameObject.SetActive(value);
        if (value && _group is not null)
            foreach (var other in _group.members.ToArray())
                if (other != this && other._isOn) other.Set(false, notify);
        if (!notify) return;
        foreach (var handler in onValueChanged.Handlers()) Run(() => handler(value));
    }

    public override void Press()
    {
        if (!interactable) return;
        if (_isOn && _group is not null && !_group.allowSwitchOff) return;
        isOn = !_isOn;
    }

    internal override Component CloneFor(GameObject target)
    {
        var copy = (Toggle)base.CloneFor(target);
        copy.onValueChanged = onValueChanged.CopyPersistent();
        copy._copiedFrom = _group;
        copy._group = null;
        return copy;
    }

    protected internal override void Remap(CloneMap map)
    {
        base.Remap(map);
        graphic = map.Get(graphic);
        // A copy joins the copied group, or the template's own group when the group was not copied.
        group = map.Get(_copiedFrom);
        _copiedFrom = null;
    }

    private ToggleGroup? _copiedFrom;
}
