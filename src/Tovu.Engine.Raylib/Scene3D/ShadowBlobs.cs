using Tovu.Engine.Rendering;

namespace Tovu.Engine.Raylib;

/// <summary>
/// A soft dark disc on the ground under each figure (the parts below one <see cref="ModelRenderer"/>
/// that cast shadows), sized by the parts' spread and laid at the figure root's height. Cheap
/// stand-in for real shadows that still tells where a figure stands.
/// </summary>
sealed class ShadowBlobs
{
    const int Segments = 16;
    /// <summary>Blobs smaller than this on screen (pixels of radius) get a coarser rim (8 segments), those under <see cref="TinyPixels"/> a hexagon: the rim fades out, so its corners hardly show.</summary>
    const float SmallPixels = 24f;
    const float TinyPixels = 20f;
    const float Lift = 0.02f;

    /// <summary>Blobs are for figures: a model spread wider than this (a building) gets none.</summary>
    const float MaxRadius = 3f;
    static readonly RColor Core = new(0, 0, 0, 95);
    static readonly RColor Rim = new(0, 0, 0, 0);

    struct Blob
    {
        public float Ground;
        public Vector2 Min, Max;
    }

    readonly Dictionary<ModelRenderer, int> _index = new(ReferenceEqualityComparer.Instance);
    Blob[] _blobs = new Blob[64];
    int _count;

    ModelRenderer? _lastModel;
    int _last = -1;

    public void Clear()
    {
        _index.Clear();
        _count = 0;
        _lastModel = null;
        _last = -1;
    }

    /// <summary>How much of a part's bounding radius widens its figure's blob.</summary>
    public const float Spread = 0.6f;

    /// <summary>Widens the blob of a figure (its model renderer) by a part centred at <paramref name="centre"/> reaching <paramref name="reach"/> around it.</summary>
    public void Add(ModelRenderer model, Vector3 centre, float reach)
    {
        var min = new Vector2(centre.X - reach, centre.Z - reach);
        var max = new Vector2(centre.X + reach, centre.Z + reach);
        // A figure's parts come one after another: the last blob is nearly always the one.
        if (!ReferenceEquals(model, _lastModel) && !_index.TryGetValue(model, out _last)) _last = -1;
        _lastModel = model;
        if (_last >= 0)
        {
            ref var b = ref _blobs[_last];
            b.Min = Vector2.Min(b.Min, min);
            b.Max = Vector2.Max(b.Max, max);
            return;
        }
        if (_count == _blobs.Length) Array.Resize(ref _blobs, _count * 2);
        _blobs[_count] = new Blob { Ground = model.transform.position.Y + Lift, Min = min, Max = max };
        _last = _count;
        _index.Add(model, _count++);
    }

    public void Draw(TriangleBatch batch, in ViewCuller culler)
    {
        for (var i = 0; i < _count; i++)
        {
            var b = _blobs[i];
            var mid = (b.Min + b.Max) * 0.5f;
            var radius = MathF.Max(b.Max.X - b.Min.X, b.Max.Y - b.Min.Y) * 0.55f;
            var centre = new Vector3(mid.X, b.Ground, mid.Y);
            if (radius > MaxRadius || !culler.Visible(centre, radius)) continue;
            var pixels = culler.PixelRadius(centre, radius);
            var segments = pixels < TinyPixels ? 6 : pixels < SmallPixels ? Segments / 2 : Segments;
            batch.Fan(centre, Core, radius, segments, Rim);
        }
    }
}
