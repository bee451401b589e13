using Tovu.Engine.Core;

namespace Tovu.Game.State;

/// <summary>
/// A multicast event with one argument: listeners run synchronously, in the order they were
/// added. Listeners may be wired by the scene builder or added in code. A copy made by
/// Instantiate starts with the template's listeners and then goes its own way.
/// </summary>
public class GameEvent<T> : ICloneOnInstantiate
{
    List<Action<T>> _listeners = new();
    // The listeners as an array, rebuilt only after a change, so raising the event (every money
    // change, every kill) allocates nothing.
    Action<T>[]? _snapshot;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _snapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        // A listener may add or remove listeners; the ones present at the call all run.
        var snapshot = _snapshot ??= _listeners.ToArray();
        foreach (var l in snapshot) l(value);
    }

    object ICloneOnInstantiate.CloneForCopy()
    {
        var copy = (GameEvent<T>)MemberwiseClone();
        copy._listeners = new List<Action<T>>(_listeners);
        copy._snapshot = null;
        return copy;
    }
}

/// <summary>An event carrying a 32-bit integer.</summary>
public sealed class DataEvent : GameEvent<int> { }

/// <summary>An event carrying a 32-bit float.</summary>
public sealed class DataEventFloat : GameEvent<float> { }
