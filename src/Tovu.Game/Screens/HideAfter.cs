using Tovu.Engine.Core;

namespace Tovu.Game.Screens;

/// <summary>Hides its object a while after it starts (a hint that has done its job).</summary>
public sealed class HideAfter : Behaviour
{
    public float seconds = 10f;

    protected override void Start() => Invoke(() => gameObject.SetActive(false), seconds);
}
