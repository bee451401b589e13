/*
 * Runs one contract against both IAppFiles implementations, in memory and in a folder, then checks
 * what only the folder one leaves on disk. The theories pass a kind string to Create, which picks
 * the implementation, so a rule added to them must hold for both. xUnit builds a new instance per
 * test case, so no two cases share a folder, and Dispose removes the folder after the case ends.
 */
using Tovu.Engine.Services;

namespace Tovu.Engine.Tests.Services;

public sealed class AppFilesTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "tovu-files-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// One level below _root, so that "../escape.json" would land in _root, where the test can look
    /// for it and Dispose still removes it.
    /// </summary>
    string Folder => Path.Combine(_root, "data");

    public void Dispose()
    {
        // The memory cases create no folder, and Directory.Delete throws on a missing path.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    IAppFiles Create(string kind) => kind == "memory" ? new MemoryAppFiles() : new FolderAppFiles(Folder);

    [Theory]
    [InlineData("memory")]
    [InlineData("folder")]
    public void Files_round_trip_are_replaced_and_deleted(string kind)
    {
        var files = Create(kind);
        Assert.False(files.TryRead("pending-save-7.json", out _));
        files.Write("pending-save-7.json", "{\"document\":\"첫째\"}");
        files.Write("pending-save-7.json", "{\"document\":\"둘째\"}");
        Assert.True(files.TryRead("pending-save-7.json", out var text));
        Assert.Equal("{\"document\":\"둘째\"}", text);
        files.Delete("pending-save-7.json");
        // Deleting a name that was never written must pass without an exception.
        files.Delete("never-written.json");
        Assert.False(files.TryRead("pending-save-7.json", out _));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("folder")]
    public void A_name_that_could_reach_outside_the_folder_is_refused(string kind)
    {
        var files = Create(kind);
        foreach (var name in new[] { "../escape.json", "sub/file.json", "..", ".hidden", "/etc/passwd", "a\\b.json", "", "name with space" })
        {
            Assert.ThrowsAny<ArgumentException>(() => files.Write(name, "x"));
            Assert.ThrowsAny<ArgumentException>(() => files.TryRead(name, out _));
            Assert.ThrowsAny<ArgumentException>(() => files.Delete(name));
        }
        Assert.False(File.Exists(Path.Combine(_root, "escape.json")));
    }

    [Fact]
    public void A_folder_write_is_whole_private_to_the_user_and_leaves_no_temporary_file()
    {
        var files = new FolderAppFiles(Folder);
        files.Write("pending-save-1.json", new string('x', 100_000));
        // The exact list of names also catches a temporary file left beside the finished one.
        Assert.Equal(new[] { "pending-save-1.json" }, Directory.GetFiles(Folder).Select(Path.GetFileName));
        Assert.Equal(100_000, File.ReadAllText(Path.Combine(Folder, "pending-save-1.json")).Length);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(Folder, "pending-save-1.json")));
    }
}
