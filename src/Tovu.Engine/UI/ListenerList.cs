using Tovu.Engine.Core;

namespace Tovu.Engine.UI;

/// <summary>
/// Copy-on-write listener arrays: a call walks the array it started with, so listeners may add or
/// remove listeners mid-call, and calling allocates nothing.
/// </summary>
static class ListenerList
{
    internal static T[] With<T>(T[] list, T item)
    {
        var copy = new T[list.Length + 1];
        Array.Copy(list, copy, list.Length);
        copy[^1] = item;
        return copy;
    }

    internal static T[] Without<T>(T[] list, T item) where T : Delegate
    {
        for (var i = list.Length - 1; i >= 0; i--)
        {
            if (!list[i].Equals(item)) continue;
            var copy = new T[list.Length - 1];
            Array.Copy(list, 0, copy, 0, i);
            Array.Copy(list, i + 1, copy, i, list.Length - i - 1);
            return copy;
        }
        return list;
    }

    internal static void Report(Exception e, EngineObject? context)
    {
        var app = Hosting.App.Current;
        if (app == null) throw new AggregateException("A UI event listener failed.", e);
        app.LogException(e, context, "UI event listener");
    }
}
