/*
 * Polls the building after the frame's updates, redrawing the fill only when health changes but
 * moving a following bar every frame, since the camera or base may have moved.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.Battle;

namespace Tovu.Game.Screens;

/// <summary>Keeps the base's health bar's fill in step with the health and, with <see cref="followBase"/>, the bar floating over the base.</summary>
public sealed class BaseHealthBar : Behaviour
{
    public MainBuild? building;
    public Vector3 worldOffset = new(0f, 4.6f, 0.6f);
    public RectTransform? bar;
    public Image? fill;
    public bool followBase;
    /// <summary>
    /// Health is compared with this; -1 makes the first real value draw.
    /// </summary>
    int _shown = -1;
    Canvas? _canvas;

    protected override void Start() => _canvas = bar?.GetComponentInParent<Canvas>();

    protected override void LateUpdate()
    {
        if (building == null || bar == null) return;
        if (_shown != building.health && fill != null)
        {
            _shown = building.health;
            // The cast avoids integer division, and a maximum of 0 gives an empty bar. Both colour
            // limits are strict: 30 of 120 is 0.25, hence red.
            fill.fillAmount = building.MaxHealth > 0 ? building.health / (float)building.MaxHealth : 0f;
            fill.color = fill.fillAmount > 0.5f ? Color.FromHex("#3fbf6b") : fill.fillAmount > 0.25f ? Color.FromHex("#f5b731") : Color.FromHex("#e2463f");
        }
        if (!followBase) return;
        var camera = Camera.main;
        if (camera == null || _canvas == null) return;
        var screen = camera.WorldToScreenPoint(building.transform.position + worldOffset);
        bar.anchoredPosition = _canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
    }
}
