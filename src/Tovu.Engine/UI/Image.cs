using Tovu.Engine.Core;
using Tovu.Engine.Rendering;

namespace Tovu.Engine.UI;

/// <summary>
/// A coloured rectangle, optionally rounded and outlined, optionally filled only in part (bars,
/// cooldown dials). There are no textures: <see cref="spriteName"/> only names what the art would be.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Filled }

    public enum FillMethod { Horizontal, Vertical, Radial360 }

    /// <summary>Which edge a linear fill grows from.</summary>
    public enum OriginHorizontal { Left, Right }

    public enum OriginVertical { Bottom, Top }

    /// <summary>Where a radial fill starts.</summary>
    public enum Origin360 { Bottom, Right, Top, Left }

    float _fillAmount = 1f;

    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>An <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value, by fill method.</summary>
    public int fillOrigin;

    /// <summary>Direction of a radial fill as seen on the screen.</summary>
    public bool fillClockwise = true;

    /// <summary>Corner radius in canvas units (0 for square corners).</summary>
    public float cornerRadius;

    public Color outlineColor = Color.black;

    /// <summary>Outline thickness in canvas units, drawn inside the rectangle; 0 draws none.</summary>
    public float outlineWidth;

    public string? spriteName;

    /// <summary>Filled part, 0..1 (clamped).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>The part of a linear fill that shows, in window pixels; the whole rectangle for other images.</summary>
    public ScreenRect GetFilledScreenRect()
    {
        var r = rectTransform.GetScreenRect();
        if (type != Type.Filled || fillMethod == FillMethod.Radial360) return r;
        if (fillMethod == FillMethod.Horizontal)
        {
            var w = r.width * _fillAmount;
            return fillOrigin == (int)OriginHorizontal.Right ? r with { x = r.xMax - w, width = w } : r with { width = w };
        }
        var h = r.height * _fillAmount;
        return fillOrigin == (int)OriginVertical.Top ? r with { height = h } : r with { y = r.yMax - h, height = h };
    }

    /// <summary>
    /// A radial fill as a pie slice: start angle and sweep in screen degrees (0° points right and
    /// angles grow clockwise on the screen, y being down); a negative sweep runs anticlockwise.
    /// </summary>
    public (float startDegrees, float sweepDegrees) GetRadialFill()
    {
        var start = (Origin360)fillOrigin switch
        {
            Origin360.Right => 0f,
            Origin360.Top => 270f,
            Origin360.Left => 180f,
            _ => 90f,
        };
        var sweep = 360f * _fillAmount;
        return (start, fillClockwise ? sweep : -sweep);
    }
}
