namespace Riposte.Game.Foundation;

/// <summary>An observable value: writing a different value tells subscribers (old, new) before it is stored.</summary>
[Serializable]
public sealed class ChangeType<T>
{
    T _value;

    public ChangeType() => _value = default!;

    public ChangeType(T value) => _value = value;

    /// <summary>Subscribers, told in subscription order while <see cref="Value"/> still reads the old value.</summary>
    public event Action<T, T>? OnValueChanged;

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            OnValueChanged?.Invoke(_value, value);
            _value = value;
        }
    }

    public static implicit operator T(ChangeType<T> holder) => holder._value;

    public override string ToString() => _value?.ToString() ?? "";
}
