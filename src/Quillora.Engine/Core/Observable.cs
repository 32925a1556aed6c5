namespace Quillora.Engine;

/// <summary>
/// A value that says when it changes, so a view binds to it once instead of being refreshed by hand after every
/// change made anywhere. Setting the value it already has does nothing.
/// </summary>
public sealed class Observable<T>
{
    private T value;

    public Observable(T initial) => value = initial;

    /// <summary>Called with the new value after each change.</summary>
    public event Action<T>? Changed;

    public T Value
    {
        get => value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(this.value, value)) return;
            this.value = value;
            Changed?.Invoke(value);
        }
    }

    /// <summary>Calls <paramref name="listener"/> with the value now and after every change; the returned action unbinds it.</summary>
    public Action Bind(Action<T> listener)
    {
        listener(value);
        Changed += listener;
        return () => Changed -= listener;
    }
}
