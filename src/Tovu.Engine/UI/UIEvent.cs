using Tovu.Engine.Core;

namespace Tovu.Engine.UI;

/// <summary>
/// A list of listeners called in the order they were added. A listener that throws is logged and
/// the others still run; listeners added or removed during a call take effect from the next
/// call. A copy made by Instantiate gets its own list, starting with the template's listeners.
/// </summary>
public sealed class UIEvent : ICloneOnInstantiate
{
    Action[] _listeners = Array.Empty<Action>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = ListenerList.With(_listeners, listener);
    }

    /// <summary>Removes the last added occurrence of the listener.</summary>
    public void RemoveListener(Action listener) => _listeners = ListenerList.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke() => Invoke(null);

    internal void Invoke(EngineObject? context)
    {
        var snapshot = _listeners;
        foreach (var l in snapshot)
        {
            try { l(); }
            catch (Exception e) { ListenerList.Report(e, context); }
        }
    }

    object ICloneOnInstantiate.CloneForCopy() => new UIEvent { _listeners = _listeners };
}
