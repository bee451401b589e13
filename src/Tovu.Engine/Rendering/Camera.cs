using Tovu.Engine.Core;
using Tovu.Engine.Physics;

namespace Tovu.Engine.Rendering;

/// <summary>
/// A perspective camera at its object's position, looking along the object's forward axis (+Z)
/// with the world up (see <see cref="view"/> for the exact up). Its maths lives in
/// <see cref="CameraView"/>, right-handed like System.Numerics and like the window renderer's
/// camera: a renderer that places its camera at <c>view.position</c>, aims it at
/// <c>view.position + view.forward</c> with <c>view.up</c> and the same vertical field of view,
/// draws exactly what <see cref="ScreenPointToRay"/> picks. The aspect is the current window's.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    static readonly List<Camera> Enabled = new();
    static Hosting.App? _enabledApp;

    /// <summary>Vertical field of view in degrees (see <see cref="keepWidthBelowAspect"/>).</summary>
    public float fieldOfView = 60f;

    /// <summary>
    /// When above 0: in a window narrower than this aspect (width / height), the vertical field of
    /// view widens so that the view is as wide as it is at this aspect, so a scene laid out across
    /// a wide screen keeps its sides in a square or tall window. At this aspect and wider the
    /// vertical field of view is <see cref="fieldOfView"/>. The view never opens past
    /// <see cref="MaxFieldOfView"/> degrees.
    /// </summary>
    public float keepWidthBelowAspect;

    /// <summary>The widest vertical field of view <see cref="keepWidthBelowAspect"/> opens to.</summary>
    public const float MaxFieldOfView = 120f;

    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>The vertical field of view in degrees for a window of this many pixels.</summary>
    public float FieldOfViewFor(int width, int height)
    {
        if (!(keepWidthBelowAspect > 0f) || width <= 0 || height <= 0) return fieldOfView;
        var aspect = (float)width / height;
        if (aspect >= keepWidthBelowAspect) return fieldOfView;
        var tanHalf = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad) * keepWidthBelowAspect / aspect;
        return MathF.Max(fieldOfView, MathF.Min(MaxFieldOfView, 2f * MathF.Atan(tanHalf) * MathUtil.Rad2Deg));
    }

    /// <summary>The first enabled camera on an object tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            var app = Hosting.App.Current;
            if (app == null) return null;
            var list = EnabledIn(app);
            Camera? first = null;
            foreach (var c in list)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.gameObjectRef.tag == MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The camera's view for the current window size.</summary>
    public CameraView view
    {
        get
        {
            var input = Hosting.App.RequireCurrent().Input;
            var t = transform;
            return new CameraView(t.position, t.forward, FieldOfViewFor(input.ScreenWidth, input.ScreenHeight), input.ScreenWidth, input.ScreenHeight,
                nearClipPlane, farClipPlane, t.up);
        }
    }

    public float aspect => view.aspect;
    public Matrix4x4 worldToCameraMatrix => view.viewMatrix;
    public Matrix4x4 projectionMatrix => view.projectionMatrix;

    /// <inheritdoc cref="CameraView.ScreenPointToRay"/>
    public Ray ScreenPointToRay(Vector2 screen) => view.ScreenPointToRay(screen);

    /// <inheritdoc cref="CameraView.WorldToScreenPoint"/>
    public Vector3 WorldToScreenPoint(Vector3 world) => view.WorldToScreenPoint(world);

    /// <inheritdoc cref="CameraView.ScreenToWorldPoint"/>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => view.ScreenToWorldPoint(screen);

    protected internal override void OnEnable()
    {
        var list = EnabledIn(Hosting.App.RequireCurrent());
        if (!list.Contains(this)) list.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (_enabledApp == Hosting.App.Current) Enabled.Remove(this);
    }

    /// <summary>The list belongs to one run of the app; a new run starts with an empty one.</summary>
    static List<Camera> EnabledIn(Hosting.App app)
    {
        if (_enabledApp != app)
        {
            Enabled.Clear();
            _enabledApp = app;
        }
        return Enabled;
    }
}
