namespace Pottlewick.Engine.Ui;

/// <summary>A button that flips <see cref="IsOn"/> on each click and reports the new state.</summary>
public sealed class Toggle : Button
{
    private bool _isOn;

    public Toggle(string name, string? text = null, bool isOn = false)
        : base(name, text)
    {
        _isOn = isOn;
    }

    /// <summary>Raised when <see cref="IsOn"/> changes, with the new state.</summary>
    public event Action<bool>? Changed;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn != value)
            {
                _isOn = value;
                Changed?.Invoke(value);
            }
        }
    }

    /// <summary>Sets the state without raising <see cref="Changed"/> (loading a saved setting).</summary>
    public void SetWithoutNotify(bool isOn) => _isOn = isOn;

    protected override void OnClick() => IsOn = !IsOn;
}
