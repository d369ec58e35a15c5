using Batik.Engine.Core;
using Batik.Engine.UI.Events;

namespace Batik.Engine.UI;

/// <summary>An on/off switch: a click flips it (within a group, turns it on and the others off); the check graphic shows when on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public Graphic? Graphic { get; set; }
    public EngineEvent<bool> OnValueChanged { get; private set; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    public bool IsOn { get => _isOn; set => Set(value, notify: true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { Refresh(); return; }
        if (!value && _group != null && !_group.AllowSwitchOff && _group.ActiveCount() <= 1 && IsActiveAndEnabled) return;
        _isOn = value;
        if (value) _group?.NotifyOn(this);
        Refresh();
        if (notify) OnValueChanged.Invoke(_isOn);
    }

    /// <summary>Shows the check graphic (with its children, such as a tick glyph) only while on.</summary>
    private void Refresh()
    {
        if (Graphic == null) return;
        if (Graphic.GameObject != GameObject) Graphic.GameObject.SetActive(_isOn);
        else Graphic.Enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != Input.PointerButton.Left || !IsInteractable()) return;
        IsOn = !_isOn;
    }

    protected override void Awake()
    {
        base.Awake();
        _group?.Register(this);
        Refresh();
    }

    protected override void OnDestroy() => _group?.Unregister(this);

    protected override void OnCopied(Component source, CloneMap map)
    {
        base.OnCopied(source, map);
        // The copy joins the same group object (remapped if the group was copied with it).
        _group?.Register(this);
    }
}
