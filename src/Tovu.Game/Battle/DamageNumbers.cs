using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.Timing;
using Tovu.Engine.UI;

namespace Tovu.Game.Battle;

/// <summary>
/// The amounts of the hits on enemies and the boss, rising and fading over the target. A fixed pool
/// of labels made with the scene, hidden while idle: a hit takes the oldest label, its text comes from
/// <see cref="NumberText"/>, so showing a number allocates nothing. Big amounts are drawn larger
/// and shortened ("12.5K"), the boss's in a warmer colour.
/// </summary>
public sealed class DamageNumbers : Behaviour
{
    public const float Life = 0.9f;
    public const float Rise = 1.4f;

    /// <summary>The pool; each label has a shadow label drawn just behind it.</summary>
    public Text[] values = Array.Empty<Text>();
    public Text[] shadows = Array.Empty<Text>();

    public static readonly Color Hit = Color.FromHex("#fff4d6");
    public static readonly Color BigHit = Color.FromHex("#ffb347");
    public static readonly Color BossHit = Color.FromHex("#ff6b4a");
    static readonly Color Shade = new(0.05f, 0.03f, 0.02f, 0.85f);

    Vector3[] _at = Array.Empty<Vector3>();
    float[] _age = Array.Empty<float>();
    float[] _size = Array.Empty<float>();
    Color[] _color = Array.Empty<Color>();
    int _next;
    int _shown;
    Canvas? _canvas;

    static DamageNumbers? _current;

    /// <summary>How many labels are showing a number now.</summary>
    public int Showing
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _age.Length; i++) if (_age[i] < Life) n++;
            return n;
        }
    }

    /// <summary>Numbers shown since the scene started.</summary>
    public int Shown => _shown;

    /// <summary>The label that showed the latest number.</summary>
    public Text? Latest => _shown == 0 || values.Length == 0 ? null : values[(_next + values.Length - 1) % values.Length];

    /// <summary>Shows an amount rising from a world point; nothing happens in a scene without the pool.</summary>
    public static void Show(Vector3 world, int amount, bool big = false)
    {
        if (_hushed == 0) _current?.Spawn(world, amount, big);
    }

    static int _hushed;

    /// <summary>
    /// Hides the numbers of the damage done inside the scope. An enemy finished off by the wall or by
    /// the fallen base, or a bomber's own blast, is not a blow of the player's, and a "50K" over every
    /// enemy at the wall would drown the numbers that tell the player what their strikes do.
    /// </summary>
    public static HushScope Hush()
    {
        _hushed++;
        return new HushScope();
    }

    public readonly struct HushScope : IDisposable
    {
        public void Dispose() => _hushed--;
    }

    /// <summary>A scope the last run never closed (a routine stopped inside it) must not hush the next one.</summary>
    internal static void ResetForNewRun() => _hushed = 0;

    protected override void Awake()
    {
        var n = values.Length;
        _at = new Vector3[n];
        _age = new float[n];
        _size = new float[n];
        _color = new Color[n];
        Array.Fill(_age, Life);
        // Idle labels are hidden, so the interface neither lays them out nor draws them.
        for (var i = 0; i < n; i++) Show(i, false);
    }

    void Show(int i, bool on)
    {
        values[i].gameObject.SetActive(on);
        shadows[i].gameObject.SetActive(on);
    }

    protected override void OnEnable() => _current = this;

    protected override void OnDisable()
    {
        if (_current == this) _current = null;
    }

    protected override void Start() => _canvas = values.Length > 0 ? values[0].GetComponentInParent<Canvas>() : null;

    void Spawn(Vector3 world, int amount, bool boss)
    {
        if (values.Length == 0) return;
        var i = _next;
        _next = (_next + 1) % values.Length;
        _shown++;
        // Neighbouring labels lean apart so a burst of hits on one target stays legible.
        var lean = ((_shown % 5) - 2) * 0.28f;
        _at[i] = world + new Vector3(lean, 0f, 0f);
        _age[i] = 0f;
        var digits = amount >= 10000 ? 4 : amount >= 1000 ? 3 : amount >= 100 ? 2 : 1;
        _size[i] = (boss ? 34f : 26f) + digits * 5f;
        _color[i] = boss ? BossHit : amount >= 100 ? BigHit : Hit;
        var text = NumberText.Short(amount);
        values[i].text = text;
        shadows[i].text = text;
        Show(i, true);
    }

    protected override void LateUpdate()
    {
        var camera = Camera.main;
        var dt = Time.deltaTime;
        for (var i = 0; i < values.Length; i++)
        {
            if (_age[i] >= Life) continue;
            _age[i] += dt;
            var t = _age[i] / Life;
            if (t >= 1f || camera == null || _canvas == null)
            {
                _age[i] = Life;
                values[i].text = "";
                shadows[i].text = "";
                Show(i, false);
                continue;
            }
            var rise = 1f - (1f - t) * (1f - t);
            var screen = camera.WorldToScreenPoint(_at[i] + new Vector3(0f, Rise * rise, 0f));
            var at = _canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
            // A short pop at the start, then a fade over the last half of the life.
            var pop = t < 0.12f ? 1f + (0.12f - t) * 3f : 1f;
            var alpha = t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f;
            var value = values[i];
            value.rectTransform.anchoredPosition = at;
            value.fontSize = _size[i] * pop;
            value.color = _color[i].WithAlpha(alpha);
            var shadow = shadows[i];
            shadow.rectTransform.anchoredPosition = at + new Vector2(2.5f, -2.5f);
            shadow.fontSize = value.fontSize;
            shadow.color = Shade.WithAlpha(Shade.a * alpha);
        }
    }
}
