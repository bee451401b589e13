/*
 * Checks which links BrowserLauncher accepts and how it builds the process start for each system's
 * opener. Nothing is launched: the tests only inspect the result of Accept and the returned start
 * info.
 */
namespace Tovu.Engine.Raylib.Tests;

public class BrowserLauncherTests
{
    [Theory]
    [InlineData("https://example.com/help?a=1&b=2", true)]
    [InlineData("http://localhost:5000/terms", true)]
    [InlineData("HTTPS://Example.com/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("example.com", false)]
    [InlineData("/tmp/x.html", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\n--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_links_are_opened(string? url, bool accepted) =>
        Assert.Equal(accepted, BrowserLauncher.Accept(url) != null);

    [Theory]
    [InlineData("Linux", "xdg-open", new string[0])]
    [InlineData("MacOS", "open", new string[0])]
    [InlineData("Windows", "rundll32.exe", new[] { "url.dll,FileProtocolHandler" })]
    public void The_link_goes_to_the_opener_as_one_argument_without_a_shell(string os, string opener, string[] leading)
    {
        // The query holds characters that a shell would act on, such as $( ), ; and |. They must
        // stay inside one argument.
        var uri = BrowserLauncher.Accept("https://example.com/a?x=1&y=$(id);z|w`q`^")!;

        var info = BrowserLauncher.StartInfo(uri, Enum.Parse<BrowserLauncher.Os>(os));

        Assert.Equal(opener, info.FileName);
        Assert.False(info.UseShellExecute);
        // ProcessStartInfo takes either Arguments or ArgumentList, not both, so the string form
        // must stay empty.
        Assert.Equal("", info.Arguments);
        Assert.Equal([.. leading, uri.AbsoluteUri], info.ArgumentList);
    }
}
