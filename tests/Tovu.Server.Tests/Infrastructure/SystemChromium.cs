namespace Tovu.Server.Tests.Infrastructure;

/// <summary>
/// The system's Chromium (Debian's chromium package), which Playwright drives instead of a
/// browser of its own: machines here cannot download one.
/// </summary>
public static class SystemChromium
{
    public const string DefaultPath = "/usr/bin/chromium";

    /// <summary>Skips the calling test when Chromium is not installed; fails instead on CI, which installs it.</summary>
    public static string PathOrSkip()
    {
        var path = Environment.GetEnvironmentVariable("TOVU_TEST_CHROMIUM") is { Length: > 0 } configured ? configured : DefaultPath;
        if (File.Exists(path))
            return path;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException($"Chromium is not installed at {path} on CI; .ci/run installs the chromium package.");
        Skip.If(true, $"Chromium is not installed at {path}: browser tests skipped (apt-get install chromium)");
        return path;
    }
}
