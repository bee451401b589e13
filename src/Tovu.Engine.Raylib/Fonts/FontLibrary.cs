namespace Tovu.Engine.Raylib;

/// <summary>
/// The game's two fonts (regular and bold NanumGothic, shipped beside the game in Fonts/) at
/// every pixel size in use. Sizes are bucketed so a window being resized does not rasterise a new
/// atlas per pixel: whole pixels below 32 px, 2 px steps below 64, 4 px steps above. A text with
/// characters not yet in the atlases grows the shared character set; each size is rebuilt the next
/// time it is used (rare: a game's texts share few characters). At most <see cref="MaxFaces"/>
/// atlases are kept; the least recently used goes first.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string RegularFile = "NanumGothic.ttf";
    public const string BoldFile = "NanumGothicBold.ttf";
    public const int MaxFaces = 32;
    public const int MinPixelSize = 6;
    public const int MaxPixelSize = 256;

    readonly byte[] _regular;
    readonly byte[] _bold;
    readonly List<FontFace> _faces = new();
    readonly SharedAtlas _shared = new();
    long _clock;
    int _generation, _packed, _lastFrame;

    /// <summary>Reads the font files from <paramref name="folder"/> (default: Fonts/ beside the game).</summary>
    public FontLibrary(string? folder = null)
    {
        folder ??= Path.Combine(AppContext.BaseDirectory, "Fonts");
        _regular = Read(folder, RegularFile);
        _bold = Read(folder, BoldFile);
    }

    static byte[] Read(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path))
            throw new FileNotFoundException($"The game font {file} is missing from {folder}; it ships in the Fonts folder beside the game.", path);
        return File.ReadAllBytes(path);
    }

    internal CodepointSet Characters { get; } = new();

    /// <summary>Number of atlases currently held.</summary>
    public int FaceCount => _faces.Count;

    /// <summary>The atlas size used for text wanted at <paramref name="pixels"/> on screen.</summary>
    public static int BucketSize(float pixels)
    {
        if (!(pixels > MinPixelSize)) return MinPixelSize;
        if (pixels >= MaxPixelSize) return MaxPixelSize;
        var step = pixels < 32f ? 1 : pixels < 64f ? 2 : 4;
        return (int)MathF.Round(pixels / step, MidpointRounding.AwayFromZero) * step;
    }

    /// <summary>
    /// Marks the start of a frame, for least-recently-used bookkeeping. Sizes made or rebuilt
    /// meanwhile draw from their own atlases; once a frame has passed without new ones, before
    /// anything of the next frame is drawn, every size is copied into one shared texture again.
    /// </summary>
    internal void BeginFrame()
    {
        _clock++;
        if (!ShareAtlas)
        {
            if (_shared.Active) _shared.Release(_faces);
            _packed = -1;
            return;
        }
        // A screen that opens brings its sizes over a frame or two; copy once they have settled.
        var settled = _generation == _lastFrame;
        _lastFrame = _generation;
        if (_packed == _generation || !settled) return;
        _packed = _generation;
        _shared.Pack(_faces);
    }

    /// <summary>Whether the sizes are copied into one shared texture at frame starts (on by default; off, each size draws from its own atlas).</summary>
    internal bool ShareAtlas { get; set; } = true;

    /// <summary>Whether the sizes in use draw from one shared texture.</summary>
    internal bool Shared => _shared.Active;

    /// <summary>The atlas for a bucketed size; built or rebuilt when missing or older than the character set.</summary>
    internal FontFace Face(bool bold, int pixelSize)
    {
        for (var i = 0; i < _faces.Count; i++)
        {
            var f = _faces[i];
            if (f.Bold != bold || f.PixelSize != pixelSize) continue;
            if (f.Version != Characters.Version)
            {
                f.Dispose();
                f = _faces[i] = new FontFace(bold ? _bold : _regular, bold, pixelSize, Characters);
                _generation++;
            }
            f.LastUsed = _clock;
            return f;
        }
        if (_faces.Count >= MaxFaces) DropLeastRecentlyUsed();
        var face = new FontFace(bold ? _bold : _regular, bold, pixelSize, Characters) { LastUsed = _clock };
        _faces.Add(face);
        _generation++;
        return face;
    }

    void DropLeastRecentlyUsed()
    {
        var oldest = 0;
        for (var i = 1; i < _faces.Count; i++)
            if (_faces[i].LastUsed < _faces[oldest].LastUsed) oldest = i;
        _faces[oldest].Dispose();
        _faces.RemoveAt(oldest);
        _generation++;
    }

    public void Dispose()
    {
        _shared.Release(_faces);
        foreach (var f in _faces) f.Dispose();
        _faces.Clear();
    }
}
