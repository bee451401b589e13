namespace Tovu.Engine;

/// <summary>Simulates the particles of every playing effect. (Being built.)</summary>
public sealed class ParticleWorld
{
    internal ParticleWorld(Hosting.App app) { }
    internal void Step(float deltaTime) { }
    internal void Clear() { }
}
