using Tovu.Engine.Core;

namespace Tovu.Engine.Rendering;

/// <summary>
/// A component's place in a <see cref="ComponentList{T}"/>. A copy made by Instantiate gets a fresh
/// entry, so it is listed by its own enabling and ordered after everything created before it.
/// </summary>
sealed class RegistryEntry : ICloneOnInstantiate
{
    internal long order;   // 0 until first listed; then the creation rank
    internal bool listed;  // physically in the list (it may be waiting to be dropped)
    internal bool live;    // enabled: visible to readers

    public object CloneForCopy() => new RegistryEntry();
}
