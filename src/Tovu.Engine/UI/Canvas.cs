using Tovu.Engine.Core;

namespace Tovu.Engine.UI;

/// <summary>
/// The root of a UI tree, covering the whole window. Canvas units are window pixels divided by
/// <see cref="scaleFactor"/>, so a layout made for <see cref="referenceResolution"/> keeps its
/// proportions at other sizes. In canvas units the origin is the window's centre (the canvas
/// pivot) and y grows upward; window pixels have their origin top-left and y downward.
/// The canvas object's own anchors, offsets and transform are ignored: it always fills the window.
/// Canvases draw in ascending <see cref="sortingOrder"/> (ties in the order they were enabled),
/// so the highest order is on top and takes the pointer first. A canvas below another canvas
/// is laid out and drawn as a root of its own.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution = new(1280f, 720f);

    /// <summary>0 scales by the width ratio, 1 by the height ratio; between, a blend in log space.</summary>
    public float matchWidthOrHeight = 0.5f;

    public int sortingOrder;

    /// <summary>
    /// The smallest canvas, in canvas units, a layout needs: where the window's shape would give
    /// less on either side the canvas scales down further, so the layout still fits (zero: no minimum).
    /// </summary>
    public Vector2 minimumSize;

    internal int enableOrder;

    /// <summary>Window pixels per canvas unit, updated at the start of every frame.</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>Window size in pixels as of the last update.</summary>
    public Vector2 pixelSize { get; private set; } = new(1280f, 720f);

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 size => pixelSize / scaleFactor;

    /// <summary>The canvas rectangle in canvas units, centred on the origin.</summary>
    public CanvasRect rect
    {
        get
        {
            var s = size;
            return new CanvasRect(-s.X * 0.5f, -s.Y * 0.5f, s.X, s.Y);
        }
    }

    /// <summary>The scale factor for a window size, a reference resolution and a width/height match.</summary>
    public static float ComputeScaleFactor(Vector2 screenSize, Vector2 reference, float matchWidthOrHeight)
    {
        if (reference.X <= 0f || reference.Y <= 0f) return 1f;
        var logWidth = MathF.Log2(MathF.Max(1f, screenSize.X) / reference.X);
        var logHeight = MathF.Log2(MathF.Max(1f, screenSize.Y) / reference.Y);
        var match = MathUtil.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    /// <summary>A point in canvas units to window pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) =>
        new(pixelSize.X * 0.5f + canvasPoint.X * scaleFactor, pixelSize.Y * 0.5f - canvasPoint.Y * scaleFactor);

    /// <summary>A point in window pixels to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint) =>
        new((screenPoint.X - pixelSize.X * 0.5f) / scaleFactor, (pixelSize.Y * 0.5f - screenPoint.Y) / scaleFactor);

    internal void Refresh(int screenWidth, int screenHeight)
    {
        pixelSize = new Vector2(MathF.Max(1, screenWidth), MathF.Max(1, screenHeight));
        scaleFactor = ComputeScaleFactor(pixelSize, referenceResolution, matchWidthOrHeight);
        if (minimumSize.X > 0f) scaleFactor = MathF.Min(scaleFactor, pixelSize.X / minimumSize.X);
        if (minimumSize.Y > 0f) scaleFactor = MathF.Min(scaleFactor, pixelSize.Y / minimumSize.Y);
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) gameObject.Add(new RectTransform());
    }

    protected internal override void OnEnable() => Hosting.App.RequireCurrent().UI.Register(this);

    protected internal override void OnDisable() => Hosting.App.Current?.UI.Unregister(this);
}
