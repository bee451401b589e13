using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.Screens;

namespace Tovu.Game.Battle;

/// <summary>
/// The boss's bar: the fill plate of the bar above the boss follows its health, and its number
/// (a label of its own on the battle overlay, made when the boss appears) floats over the bar.
/// </summary>
public sealed class BossHealthBar : Behaviour
{
    public Boss? boss;
    /// <summary>The pivot at the bar's left end; its x scale is the health fraction.</summary>
    public Transform? fill;
    /// <summary>A hidden label on the overlay canvas, copied for each boss.</summary>
    public GameObject? labelTemplate;
    public Vector3 labelOffset = new(0f, 0.75f, 0f);
    /// <summary>Panels the number must not slide under (the wall's bar over the portals among them); hidden ones are ignored.</summary>
    public EdgePanels keepClearOf = EdgePanels.None;

    GameObject? _label;
    RectTransform? _labelRect;
    Canvas? _canvas;
    int _shown = int.MinValue;

    public Text? Label => boss?.healthDisplayText;

    protected override void Awake()
    {
        if (boss == null || labelTemplate == null || labelTemplate.transform.parent == null) return;
        _label = Instantiate(labelTemplate, labelTemplate.transform.parent);
        _label.SetActive(true);
        boss.healthDisplayText = _label.GetComponentInChildren<Text>();
    }

    protected override void Start() => _canvas = _label?.GetComponentInParent<Canvas>();

    protected override void OnDestroy()
    {
        if (_label != null) Destroy(_label);
    }

    protected override void LateUpdate()
    {
        if (boss == null) return;
        if (fill != null && _shown != boss._health)
        {
            _shown = boss._health;
            var fraction = boss.MaxHealth > 0 ? Math.Clamp(boss._health / (float)boss.MaxHealth, 0f, 1f) : 0f;
            var s = fill.localScale;
            fill.localScale = new Vector3(MathF.Max(fraction, 0.001f), s.Y, s.Z);
        }
        var camera = Camera.main;
        if (_label == null || _canvas == null || camera == null || boss.canvasElement == null) return;
        var screen = camera.WorldToScreenPoint(boss.canvasElement.position + labelOffset);
        var point = new Vector2(screen.X, screen.Y);
        var rect = _labelRect ??= _label.GetComponent<RectTransform>()!;
        rect.anchoredPosition = _canvas.ScreenToCanvas(point);
        // Near the portals the number would hide under the panels of the top bar: it slides clear as the field's buttons do.
        var shift = WorldPin.ClearShift(rect.GetScreenRect(), keepClearOf.Shown(), _canvas.pixelSize, WorldPin.Margin);
        if (shift != Vector2.Zero) rect.anchoredPosition = _canvas.ScreenToCanvas(point + shift);
    }
}
