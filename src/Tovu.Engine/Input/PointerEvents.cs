namespace Tovu.Engine;

/// <summary>Press, drag and release on objects under the pointer. (Being built.)</summary>
public sealed class PointerEvents
{
    internal PointerEvents(Hosting.App app) { }
    internal void Process() { }
}
