using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>An on/off switch: a click flips it; <see cref="CheckMark"/> is shown exactly while it is on.</summary>
public sealed class UiToggle : UiWidget
{
    private bool _isOn;

    public bool Interactable { get; set; } = true;

    public UiValueEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Object shown while on and hidden while off (a tick, a knob).</summary>
    public SceneObject? CheckMark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(this, value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        CheckMark?.SetActive(value);
    }

    /// <summary>Flips as a click would; false when it cannot be clicked.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !Interactable)
        {
            return false;
        }

        IsOn = !IsOn;
        return true;
    }

    protected internal override void OnEnabled() => CheckMark?.SetActive(_isOn);
}
