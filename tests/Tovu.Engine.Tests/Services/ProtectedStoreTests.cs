/*
 * Checks the IProtectedStore contract on the memory and encrypted-file stores, then the file
 * store's own promises about what lies on disk. The file tests write through one store and usually
 * open a second one on the same folder, because only a fresh instance proves that the state came
 * from the files. Several then damage the data file or loosen the key file's mode and expect an
 * empty store that still accepts writes. Tests that start a HeadlessHost do so while the store
 * meets the damage, and two of them read the warning from its log. The "app" collection keeps
 * these tests from running in parallel with others in that collection.
 */
using System.Text;
using Tovu.Engine.Hosting;
using Tovu.Engine.Services;

namespace Tovu.Engine.Tests.Services;

[Collection("app")]
public sealed class ProtectedStoreTests : IDisposable
{
    /// <summary>
    /// Neither the unique level nor "data" exists at the start, so the store has to create the
    /// folder itself, which the 0700 check relies on.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "tovu-store-" + Guid.NewGuid().ToString("N"), "data");

    public void Dispose()
    {
        // Removes the unique parent level, not just "data", so nothing stays behind in the temp
        // path.
        var root = Path.GetDirectoryName(_folder)!;
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    string KeyPath => Path.Combine(_folder, EncryptedFileProtectedStore.KeyFileName);
    string DataPath => Path.Combine(_folder, EncryptedFileProtectedStore.DataFileName);

    IProtectedStore Create(string kind) => kind == "memory" ? new MemoryProtectedStore() : new EncryptedFileProtectedStore(_folder);

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void Values_round_trip_are_replaced_deleted_and_cleared(string kind)
    {
        var store = Create(kind);
        Assert.False(store.TryGet("acc", out _));

        store.Set("acc", "kim@mail.kr");
        store.Set("pwd", "비밀번호");
        store.Set("pwd", "새 비밀번호");
        Assert.True(store.TryGet("acc", out var acc));
        Assert.True(store.TryGet("pwd", out var pwd));
        Assert.Equal(("kim@mail.kr", "새 비밀번호"), (acc, pwd));

        store.Delete("acc");
        // Deleting an unknown name must neither throw nor disturb the other values; "pwd" is
        // checked just below.
        store.Delete("never set");
        Assert.False(store.TryGet("acc", out _));
        Assert.True(store.TryGet("pwd", out _));

        store.Clear();
        Assert.False(store.TryGet("pwd", out _));
        // The store must stay usable after Clear, which for the file kind has just removed the key
        // file as well.
        store.Set("acc", "again");
        Assert.True(store.TryGet("acc", out var again));
        Assert.Equal("again", again);
    }

    [Fact]
    public void A_second_store_on_the_same_folder_reads_what_the_first_wrote()
    {
        var first = new EncryptedFileProtectedStore(_folder);
        first.Set("acc", "kim@mail.kr");
        first.Set("pwd", "p@ss");
        first.Delete("pwd");

        // Shares no memory with the first store, so both the value and the deletion must have
        // reached the disk.
        var second = new EncryptedFileProtectedStore(_folder);

        Assert.True(second.TryGet("acc", out var acc));
        Assert.Equal("kim@mail.kr", acc);
        Assert.False(second.TryGet("pwd", out _));
    }

    [Fact]
    public void Nothing_on_disk_holds_a_name_or_a_value_in_the_clear()
    {
        var store = new EncryptedFileProtectedStore(_folder);
        store.Set("acc", "kim@mail.kr");
        store.Set("pwd", "비밀번호");

        // Directory.GetFiles promises no order, so both sides are sorted before they are compared.
        Assert.Equal(
            new[] { EncryptedFileProtectedStore.DataFileName, EncryptedFileProtectedStore.KeyFileName }.Order(),
            Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        var onDisk = File.ReadAllBytes(DataPath).Concat(File.ReadAllBytes(KeyPath)).ToArray();
        // The search is for UTF-8 bytes, so it covers the Korean text too; the {" entry would
        // reveal JSON stored unencrypted.
        foreach (var secret in new[] { "acc", "pwd", "kim@mail.kr", "kim", "비밀번호", "{\"" })
            Assert.Equal(-1, onDisk.AsSpan().IndexOf(Encoding.UTF8.GetBytes(secret)));
    }

    [Fact]
    public void Every_write_seals_with_a_fresh_nonce()
    {
        var store = new EncryptedFileProtectedStore(_folder);
        store.Set("acc", "same");
        var before = File.ReadAllBytes(DataPath);
        store.Set("acc", "same");
        var after = File.ReadAllBytes(DataPath);

        // Equal plaintext gives equal length, so the difference below comes from sealing again.
        // The first 12 bytes are the nonce, and repeating one under the same key would break the
        // encryption.
        Assert.Equal(before.Length, after.Length);
        Assert.NotEqual(before[..12], after[..12]);
    }

    [Fact]
    public void On_unix_the_key_file_is_0600_and_a_new_folder_0700()
    {
        if (OperatingSystem.IsWindows()) return; // Windows keeps the files under the profile's own access rules.
        new EncryptedFileProtectedStore(_folder).Set("acc", "kim@mail.kr");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(_folder));
    }

    [Theory]
    [InlineData(0)]    // nonce
    [InlineData(12)]   // tag
    [InlineData(-1)]   // last ciphertext byte
    public void A_flipped_byte_makes_the_store_read_empty_with_a_warning(int index)
    {
        using var host = HeadlessHost.Start();
        new EncryptedFileProtectedStore(_folder).Set("acc", "kim@mail.kr");
        var bytes = File.ReadAllBytes(DataPath);
        // A negative index counts from the end: -1 becomes bytes.Length - 1. XOR with 0x01 flips
        // one bit, so the byte is certain to differ.
        bytes[index < 0 ? bytes.Length + index : index] ^= 0x01;
        File.WriteAllBytes(DataPath, bytes);

        var reopened = new EncryptedFileProtectedStore(_folder);

        Assert.False(reopened.TryGet("acc", out _));
        Assert.True(host.Log.Contains("could not be read"));
        // A failed read must not block later writes; the third store below proves that the new
        // value can be read back from disk.
        reopened.Set("pwd", "next");
        Assert.True(new EncryptedFileProtectedStore(_folder).TryGet("pwd", out var pwd));
        Assert.Equal("next", pwd);
    }

    [Fact]
    public void A_cut_data_file_reads_empty()
    {
        using var host = HeadlessHost.Start();
        new EncryptedFileProtectedStore(_folder).Set("acc", "kim@mail.kr");
        // The tag starts at byte 12, so 20 bytes keep the nonce but end inside the tag.
        File.WriteAllBytes(DataPath, File.ReadAllBytes(DataPath)[..20]);

        Assert.False(new EncryptedFileProtectedStore(_folder).TryGet("acc", out _));
    }

    [Fact]
    public void A_key_file_others_can_read_is_not_trusted_and_both_files_are_dropped()
    {
        if (OperatingSystem.IsWindows()) return; // file modes exist only on Unix
        using var host = HeadlessHost.Start();
        new EncryptedFileProtectedStore(_folder).Set("acc", "kim@mail.kr");
        // Mode 0644: the owner's rights stay as they were, and group and others gain read access.
        File.SetUnixFileMode(KeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var reopened = new EncryptedFileProtectedStore(_folder);

        Assert.False(reopened.TryGet("acc", out _));
        Assert.True(host.Log.Contains("not trusted"));
        // The data file goes together with the key, since its values cannot be opened without it.
        Assert.False(File.Exists(KeyPath));
        Assert.False(File.Exists(DataPath));
        // Writing again must create a new key file, once more with owner-only access.
        reopened.Set("acc", "fresh");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));
    }

    [Fact]
    public void Clearing_removes_the_key_and_the_values_from_disk()
    {
        var store = new EncryptedFileProtectedStore(_folder);
        store.Set("acc", "kim@mail.kr");

        store.Clear();

        // GetFiles throws on a missing directory, so this also requires that Clear keeps the
        // folder itself.
        Assert.Empty(Directory.GetFiles(_folder));
        Assert.False(new EncryptedFileProtectedStore(_folder).TryGet("acc", out _));
    }
}
