namespace Tovu.Game.Online;

/// <summary>The second analytics service: initialised at creation, it receives no events.</summary>
public sealed class FBAnalytic : Tovu.Engine.Core.Behaviour
{
    public static bool Initialised { get; private set; }

    protected override void Awake() => Initialised = true;

    public void InitCallback() { }

    internal static void ResetForNewRun() => Initialised = false;
}
