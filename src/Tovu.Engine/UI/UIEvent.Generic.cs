/*
 * Calls listeners with one value in the order added; adding or removing replaces the array, so a
 * running call is unaffected.
 */
using Tovu.Engine.Core;

namespace Tovu.Engine.UI;

/// <summary>A <see cref="UIEvent"/> whose listeners take one value (the text of an input field).</summary>
public sealed class UIEvent<T> : ICloneOnInstantiate
{
    Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = ListenerList.With(_listeners, listener);
    }

    /// <summary>
    /// Removes only the last added match; a null or unknown listener changes nothing.
    /// </summary>
    public void RemoveListener(Action<T> listener) => _listeners = ListenerList.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value) => Invoke(value, null);

    internal void Invoke(T value, EngineObject? context)
    {
        var snapshot = _listeners;
        foreach (var l in snapshot)
        {
            // Caught per listener so the rest still run, unless no app is current: then Report
            // throws and ends the call.
            try { l(value); }
            catch (Exception e) { ListenerList.Report(e, context); }
        }
    }

    /// <summary>
    /// Both events can share the array because changes replace it, never write into it.
    /// </summary>
    object ICloneOnInstantiate.CloneForCopy() => new UIEvent<T> { _listeners = _listeners };
}
