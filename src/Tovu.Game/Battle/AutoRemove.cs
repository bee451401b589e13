using Tovu.Engine.Core;

namespace Tovu.Game.Battle;

/// <summary>Removes a spawned effect a fixed time after it starts.</summary>
public sealed class AutoRemove : Behaviour
{
    public float seconds = 2f;

    protected override void Start() => Destroy(gameObject, seconds);
}
