using System.Runtime.InteropServices;

namespace Tovu.Engine.Raylib;

/// <summary>
/// Settings for Mesa's software OpenGL (llvmpipe), the GL of machines without a graphics card.
/// They are environment variables read when the GL starts, so they are set before the window
/// opens, and only where the user has not set them. Other GL drivers ignore them.
/// </summary>
static partial class SoftwareGl
{
    const string RasterThreads = "LP_NUM_THREADS";

    /// <summary>
    /// The rasteriser's threads. By default it starts one per core, which then compete with the
    /// drawing thread, where the GL also transforms and bins every triangle, and with the part
    /// planner's threads; on 15 cores the battle with 1,000 enemies drew about a fifth faster
    /// with 6 than with 15.
    /// </summary>
    public static int DefaultRasterThreads => Math.Clamp(Environment.ProcessorCount / 2 - 1, 2, 6);

    /// <summary>Sets the rasteriser's thread count unless the environment already names one.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(RasterThreads))) return;
        // The runtime keeps its own copy of the environment; the GL reads the C library's.
        setenv(RasterThreads, DefaultRasterThreads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
