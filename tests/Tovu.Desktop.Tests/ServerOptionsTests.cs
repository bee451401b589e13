/*
 * Checks how DesktopOptions settles server and link addresses: Parse reads the command line, then
 * WithEnvironment fills in from variables. The variables come through a lookup function, so the
 * tests neither read nor change the real environment and start no program.
 */
namespace Tovu.Desktop.Tests;

public class ServerOptionsTests
{
    [Fact]
    public void The_command_line_names_a_remote_server_and_beats_the_environment()
    {
        var env = new Dictionary<string, string?> { ["TOVU_SERVER_URL"] = "https://env.tovu.kr", ["TOVU_TERMS_URL"] = "https://env.tovu.kr/terms" };
        var o = DesktopOptions.Parse(["--server", "https://play.tovu.kr/", "--data", "/tmp/x"]).WithEnvironment(n => env.GetValueOrDefault(n));
        // The command line's value wins over TOVU_SERVER_URL, and its trailing slash is dropped.
        Assert.Equal("https://play.tovu.kr", o.ServerUrl);
        Assert.Equal("https://env.tovu.kr/terms", o.TermsUrl);
        Assert.Null(o.PrivacyUrl);
        Assert.Equal("/tmp/x", o.DataFolder);
    }

    [Fact]
    public void Without_a_server_setting_anywhere_the_program_hosts_its_own()
    {
        // Each variable reads as two spaces here, so a blank value has to count as unset and not
        // be refused as a bad address.
        var o = DesktopOptions.Parse([]).WithEnvironment(_ => "  ");
        Assert.Null(o.ServerUrl);
        Assert.False(o.RegisterThrowaway);
    }

    [Theory]
    [InlineData(new[] { "--server", "play.tovu.kr" }, "--server needs an http or https address")]
    [InlineData(new[] { "--server", "ftp://play.tovu.kr" }, "--server needs an http or https address")]
    [InlineData(new[] { "--terms-url", "javascript:alert(1)" }, "--terms-url needs an http or https address")]
    [InlineData(new[] { "--server" }, "--server needs a value")]
    public void A_server_or_link_that_is_no_web_address_is_refused(string[] args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_bad_address_in_the_environment_is_refused_with_the_variable_named()
    {
        // As a URI, "localhost:5080" is absolute with the scheme "localhost", so the check has to
        // look at the scheme too.
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse([]).WithEnvironment(n => n == "TOVU_SERVER_URL" ? "localhost:5080" : null));
        Assert.Contains("TOVU_SERVER_URL", e.Message);
    }
}
