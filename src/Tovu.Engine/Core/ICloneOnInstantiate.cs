namespace Tovu.Engine.Core;

/// <summary>
/// A value held in a component field that must not be shared between a template and its copies
/// (events, mutable buffers). <see cref="EngineObject.Instantiate{T}(T)"/> asks it for a copy.
/// </summary>
public interface ICloneOnInstantiate
{
    object CloneForCopy();
}
