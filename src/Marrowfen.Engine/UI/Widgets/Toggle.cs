using Marrowfen.Engine.UI;

namespace Marrowfen.Engine.UI.Widgets;

/// <summary>
/// An on/off switch. <see cref="OnShows"/> is active while on and <see cref="OffShows"/> while off, so a
/// layout draws each state as its own picture. In a <see cref="RadioGroup"/> only one member is on.
/// </summary>
public class Toggle : Selectable, IClickReceiver
{
    private bool _isOn;
    private RadioGroup? _group;

    [field: NotCloned]
    public WidgetEvent<bool> Changed { get; } = new();

    public Node? OnShows { get; set; }
    public Node? OffShows { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public RadioGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
                return;
            _group?.Leave(this);
            _group = value;
            _group?.Join(this);
        }
    }

    public void SetIsOnWithoutNotify(bool on) => Set(on, notify: false);

    public virtual void OnClick(PointerEvent e)
    {
        if (e.Button != Platform.PointerButton.Left || !IsInteractable || !IsActiveAndEnabled)
            return;
        // A radio member that is on stays on unless its group may be left empty.
        if (_isOn && _group is { AllowSwitchOff: false })
            return;
        IsOn = !_isOn;
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        ShowState();
    }

    protected internal override void OnDestroyed() => Group = null;

    internal void Set(bool on, bool notify)
    {
        if (_isOn == on)
        {
            ShowState();
            return;
        }
        _isOn = on;
        if (on)
            _group?.TurnedOn(this);
        ShowState();
        if (notify)
            Changed.Invoke(on);
    }

    private void ShowState()
    {
        OnShows?.SetActive(_isOn);
        OffShows?.SetActive(!_isOn);
    }
}

/// <summary>Keeps at most one of its toggles on: turning one on turns the others off.</summary>
public sealed class RadioGroup : Component
{
    private readonly List<Toggle> _members = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Members => _members;

    public Toggle? Current => _members.FirstOrDefault(t => t.IsOn);

    internal void Join(Toggle toggle)
    {
        if (_members.Contains(toggle))
            return;
        _members.Add(toggle);
        if (toggle.IsOn)
            TurnedOn(toggle);
    }

    internal void Leave(Toggle toggle) => _members.Remove(toggle);

    internal void TurnedOn(Toggle toggle)
    {
        foreach (var other in _members.ToArray())
            if (other != toggle && other.IsOn)
                other.Set(false, notify: true);
    }
}
