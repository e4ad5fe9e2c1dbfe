namespace Pottlewick.Engine.Ui;

/// <summary>
/// A value that says when it changes. Game state publishes through these (the wallet, a price) and labels bound to them
/// re-format their text only on a change, never by polling each frame.
/// </summary>
public sealed class ObservableValue<T>(T initial)
{
    private T _value = initial;

    /// <summary>Raised after the value changed, with the new value.</summary>
    public event Action<T>? Changed;

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value))
            {
                return;
            }

            _value = value;
            Changed?.Invoke(value);
        }
    }
}
