/*
 * Checks the rounding of pixel sizes to buckets, and that both font files and the licence text sit
 * in the Fonts folder beside the test program.
 */
namespace Tovu.Engine.Raylib.Tests.Typesetting;

public class FontLibraryTests
{
    /// <summary>
    /// Zero and NaN fall to the minimum and 1000 is cut to the maximum. Up to 31 the result is the
    /// nearest whole pixel; 33 and 34.9 both give 34, so larger neighbouring sizes share a bucket.
    /// </summary>
    [Theory]
    [InlineData(0f, FontLibrary.MinPixelSize)]
    [InlineData(float.NaN, FontLibrary.MinPixelSize)]
    [InlineData(13.4f, 13)]
    [InlineData(13.6f, 14)]
    [InlineData(31f, 31)]
    [InlineData(33f, 34)]
    [InlineData(34.9f, 34)]
    [InlineData(47f, 48)]
    [InlineData(70f, 72)]
    [InlineData(1000f, FontLibrary.MaxPixelSize)]
    public void Sizes_are_bucketed_finely_for_small_text_and_coarsely_for_large(float pixels, int bucket) =>
        Assert.Equal(bucket, FontLibrary.BucketSize(pixels));

    [Fact]
    public void The_fonts_and_their_licence_are_copied_beside_the_program()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Fonts");

        Assert.True(File.Exists(Path.Combine(folder, FontLibrary.RegularFile)));
        Assert.True(File.Exists(Path.Combine(folder, FontLibrary.BoldFile)));
        Assert.Contains("SIL OPEN FONT LICENSE", File.ReadAllText(Path.Combine(folder, "OFL.txt")));
    }
}
