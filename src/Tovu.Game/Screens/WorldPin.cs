using Tovu.Engine;
using Tovu.Engine.UI;

namespace Tovu.Game.Screens;

/// <summary>Keeps a centre-anchored widget over a point of the battlefield, whatever the window size.</summary>
public sealed class WorldPin : Behaviour
{
    public Vector3 world;
    RectTransform? _rect;
    Canvas? _canvas;

    protected override void Start()
    {
        _rect = GetComponent<RectTransform>();
        _canvas = GetComponentInParent<Canvas>();
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        var camera = Camera.main;
        if (camera == null || _canvas == null || _rect == null) return;
        var screen = camera.WorldToScreenPoint(world);
        _rect.anchoredPosition = _canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
    }
}
