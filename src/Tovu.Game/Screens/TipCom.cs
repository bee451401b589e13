using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.Tweening;
using Tovu.Engine.UI;

namespace Tovu.Game.Screens;

/// <summary>
/// The toast: a message that pops up at the centre of its parent, grows from half to full size
/// in 0.45 s while it glides 100 units up over 1.5 s, then hides. It runs on unscaled time, so it
/// plays while the game is paused. A new toast restarts from the centre; the earlier one's hide
/// never runs.
/// </summary>
public sealed class TipCom : Behaviour
{
    public Text? text1;

    public const float time = 1.5f;
    public const float growTime = 0.45f;

    public static readonly Vector3 endpos = new(0f, 100f, 0f);

    /// <summary>The running animation, if any.</summary>
    public Sequence? seq;

    /// <summary>With a maximum above 0, the panel's width follows its longest line (an estimate from the font size), between these bounds.</summary>
    public float minWidth, maxWidth;

    public void Init(string? value)
    {
        if (text1 != null) text1.text = value ?? "";
        FitWidth();
        Init();
    }

    void FitWidth()
    {
        if (maxWidth <= 0f || text1 == null || GetComponent<RectTransform>() is not { } rt) return;
        float longest = 0f, line = 0f;
        foreach (var c in text1.text)
        {
            if (c == '\n')
            {
                line = 0f;
                continue;
            }
            // Hangul and other wide scripts take about a full em, Latin letters a little over half.
            line += c >= 0x1100 ? 1f : c == ' ' ? 0.3f : 0.58f;
            longest = Math.Max(longest, line);
        }
        var width = Math.Clamp(longest * text1.fontSize + 2f * text1.fontSize, minWidth, maxWidth);
        rt.sizeDelta = new Vector2(width, rt.sizeDelta.Y);
    }

    /// <summary>Sets the text colour (kept for later toasts), then shows <paramref name="value"/>.</summary>
    public void Init(string? value, Color color)
    {
        if (text1 != null) text1.color = color;
        Init(value);
    }

    public void Init()
    {
        transform.localPosition = Vector3.Zero;
        gameObject.SetActive(true);
        seq?.Kill();
        var move = Tween.LocalMove(transform, endpos, time).SetEase(Ease.OutQuint).SetIgnoreTimeScale();
        transform.localScale = new Vector3(0.5f);
        var grow = Tween.Scale(transform, 1f, growTime);
        seq = Tween.Sequence().Append(move).Join(grow).AppendCallback(Hide).SetIgnoreTimeScale();
    }

    void Hide() => gameObject.SetActive(false);
}
