namespace Glimmerdale.Engine.UI;

/// <summary>A value whose changes are announced, so a look can follow it at once.</summary>
public sealed class Observable<T>(T initial)
{
    private T _value = initial;
    public event Action<T>? Changed;

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            _value = value;
            Changed?.Invoke(value);
        }
    }

    public static implicit operator T(Observable<T> o) => o._value;
}
