using Tovu.Engine.Core;

namespace Tovu.Engine.Physics;

/// <summary>
/// A perspective view as plain numbers: where the eye is, where it looks, its vertical field of
/// view and the window size in pixels. Screen points are window pixels with the origin at the
/// top-left corner and y growing downward. The conventions are right-handed, as in
/// <see cref="Matrix4x4.CreateLookAt"/> and <see cref="Matrix4x4.CreatePerspectiveFieldOfView"/>:
/// screen right is forward × up, and the view matrix looks down its own -Z.
/// </summary>
public readonly struct CameraView
{
    /// <summary>
    /// A view whose up is the world up, or <paramref name="upHint"/> when looking (almost) straight
    /// up or down, where the world up gives no direction on screen.
    /// </summary>
    public CameraView(Vector3 position, Vector3 forward, float fieldOfView, int width, int height,
        float nearClipPlane = 0.3f, float farClipPlane = 1000f, Vector3? upHint = null)
    {
        this.position = position;
        this.forward = forward.LengthSquared() > 1e-20f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        this.fieldOfView = fieldOfView;
        this.width = Math.Max(width, 1);
        this.height = Math.Max(height, 1);
        this.nearClipPlane = nearClipPlane;
        this.farClipPlane = farClipPlane;
        var up = Vector3.UnitY;
        if (MathF.Abs(Vector3.Dot(this.forward, up)) > 0.9999f)
        {
            var hint = upHint ?? Vector3.UnitZ;
            hint -= Vector3.Dot(hint, this.forward) * this.forward;
            up = hint.LengthSquared() > 1e-12f ? Vector3.Normalize(hint) : Vector3.UnitZ;
        }
        right = Vector3.Normalize(Vector3.Cross(this.forward, up));
        this.up = Vector3.Cross(right, this.forward);
    }

    public Vector3 position { get; }
    /// <summary>Unit view direction.</summary>
    public Vector3 forward { get; }
    /// <summary>Unit screen-up direction in the world, at right angles to <see cref="forward"/>.</summary>
    public Vector3 up { get; }
    /// <summary>Unit screen-right direction in the world.</summary>
    public Vector3 right { get; }
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; }
    public int width { get; }
    public int height { get; }
    public float nearClipPlane { get; }
    public float farClipPlane { get; }

    public float aspect => (float)width / height;

    float TanHalf => MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);

    /// <summary>World to view space (right-handed, row vectors as everywhere in System.Numerics).</summary>
    public Matrix4x4 viewMatrix => Matrix4x4.CreateLookAt(position, position + forward, up);

    public Matrix4x4 projectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathUtil.Deg2Rad, aspect, nearClipPlane, farClipPlane);

    /// <summary>
    /// The ray through a pixel, starting on the near plane (what lies nearer is not drawn, so it
    /// cannot be picked either). The centre of the window gives the forward ray.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var through = Through(screen.X, screen.Y);
        return new Ray(position + through * nearClipPlane, through);
    }

    /// <summary>Pixel x and y of a world point, with z its distance in front of the eye along <see cref="forward"/> (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var rel = world - position;
        var depth = Vector3.Dot(rel, forward);
        if (MathF.Abs(depth) < 1e-12f) depth = 1e-12f;
        var t = TanHalf;
        var nx = Vector3.Dot(rel, right) / (depth * t * aspect);
        var ny = Vector3.Dot(rel, up) / (depth * t);
        return new Vector3((nx + 1f) * 0.5f * width, (1f - ny) * 0.5f * height, Vector3.Dot(rel, forward));
    }

    /// <summary>The world point at a pixel (x, y) and a distance z in front of the eye along <see cref="forward"/>.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => position + Through(screen.X, screen.Y) * screen.Z;

    /// <summary>Direction through a pixel, scaled so its component along forward is 1.</summary>
    Vector3 Through(float x, float y)
    {
        var t = TanHalf;
        var nx = 2f * x / width - 1f;
        var ny = 1f - 2f * y / height;
        return forward + right * (nx * t * aspect) + up * (ny * t);
    }
}
