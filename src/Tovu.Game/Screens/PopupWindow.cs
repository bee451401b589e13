using Tovu.Engine.Core;
using Tovu.Engine.Timing;

namespace Tovu.Game.Screens;

/// <summary>A window driven by the triggers "show" and "hide": it pops in from a smaller scale and closes at once.</summary>
public sealed class PopupWindow : Behaviour
{
    /// <summary>The part that pops in; the window root is shown and hidden.</summary>
    public Transform? panel;
    public float popSeconds = 0.15f;
    float _age = float.MaxValue;

    public bool IsShown => gameObject.ActiveSelf;

    public void SetTrigger(string name)
    {
        if (name == "show")
        {
            gameObject.SetActive(true);
            _age = 0f;
            Pose();
        }
        else if (name == "hide") gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_age >= popSeconds) return;
        _age += Time.unscaledDeltaTime;
        Pose();
    }

    void Pose()
    {
        if (panel == null) return;
        var t = Math.Clamp(_age / popSeconds, 0f, 1f);
        var s = 0.85f + 0.15f * (1f - (1f - t) * (1f - t));
        panel.localScale = new Vector3(s, s, 1f);
    }
}
