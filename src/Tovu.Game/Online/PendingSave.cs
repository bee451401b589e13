using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tovu.Engine.Hosting;
using Tovu.Engine.Services;

namespace Tovu.Game.Online;

/// <summary>
/// The player's last save document that the server has not acknowledged, kept on this computer
/// (one file per player in the app's files) so that a quit while the server is away loses
/// nothing. With it go the fingerprints of the documents the server may hold that this copy is
/// built on: the one it last acknowledged (or the one the login brought) and those sent since
/// without an answer. The server's upload counter starts again at every login, so it cannot tell
/// whether someone played elsewhere in between; the document the server holds can. At the next
/// login of the same player the copy replaces the server's document only when the server still
/// holds one of those; otherwise the player played on elsewhere, the server's progress stays and
/// the copy is set aside beside it (never deleted unread). The files are written in the
/// background, in order; the program's quit waits for them.
/// </summary>
public static class PendingSave
{
    /// <summary>The fingerprint that stands for "the server holds no document for the player".</summary>
    public const string NothingStored = "none";

    public enum Outcome
    {
        /// <summary>No copy was kept for the player.</summary>
        None,
        /// <summary>The kept copy replaced the server's older document; it goes up at once.</summary>
        Restored,
        /// <summary>The server holds progress the copy does not know of: the server's stays, the copy is set aside.</summary>
        ServerNewer,
        /// <summary>The copy could not be read or loaded: the server's stays, the copy is set aside.</summary>
        Unreadable,
    }

    sealed record FileForm(long playerId, string[] serverCopies, string document);

    static IAppFiles? _configured;
    static IAppFiles? _files;

    /// <summary>Where the copies are kept in this run.</summary>
    public static IAppFiles Files => _files ??= _configured ?? new FolderAppFiles(Application.persistentDataPath);

    /// <summary>The battle screen's toast after a login that found a kept copy; null when there is none.</summary>
    public static string? pendingNotice;

    public static string FileName(long playerId) => "pending-save-" + playerId.ToString(CultureInfo.InvariantCulture) + ".json";

    public static string SetAsideName(long playerId) => "pending-save-" + playerId.ToString(CultureInfo.InvariantCulture) + ".set-aside.json";

    /// <summary>The fingerprint of a document as the server would hold it (SHA-256 of its UTF-8 text); <see cref="NothingStored"/> for null.</summary>
    public static string Fingerprint(string? document) =>
        document == null ? NothingStored : Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(document)));

    /// <summary>The file's text for <paramref name="document"/>, built on any of <paramref name="serverCopies"/>.</summary>
    public static string Format(long playerId, IReadOnlyCollection<string> serverCopies, string document) =>
        JsonSerializer.Serialize(new FileForm(playerId, serverCopies.ToArray(), document));

    // Files are written off the main thread, one after another in the order asked, so that a
    // flush to the disk never holds a frame; what went wrong is logged on the main thread.
    static readonly Lock Gate = new();
    static Task _writes = Task.CompletedTask;
    static readonly ConcurrentQueue<string> Problems = new();
    static string? _queued;
    static volatile bool _failed;

    static void Queue(Action write)
    {
        lock (Gate)
            _writes = _writes.ContinueWith(_ =>
            {
                try { write(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _failed = true;
                    Problems.Enqueue(e.Message);
                }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    static void ReportProblems()
    {
        while (Problems.TryDequeue(out var problem))
            Debug.LogWarning("save: the copy on this computer could not be written: " + problem);
    }

    /// <summary>Waits until every write asked for so far is on the disk (or has failed); false when <paramref name="max"/> passed first.</summary>
    public static bool WaitForWrites(TimeSpan max)
    {
        Task writes;
        lock (Gate) writes = _writes;
        var done = writes.Wait(max);
        ReportProblems();
        return done;
    }

    /// <summary>Queues a write of the copy, unless the same text is already written or on its way; true when it queued one.</summary>
    public static bool Keep(long playerId, string text)
    {
        ReportProblems();
        if (_failed)
        {
            // The last write did not make it: the next one tries again even with the same text.
            _failed = false;
            _queued = null;
        }
        if (text == _queued) return false;
        _queued = text;
        var files = Files;
        var name = FileName(playerId);
        Queue(() => files.Write(name, text));
        return true;
    }

    /// <summary>Forgets the copy: the server has acknowledged what it held.</summary>
    public static void Clear(long playerId)
    {
        ReportProblems();
        _queued = null;
        var files = Files;
        var name = FileName(playerId);
        Queue(() => files.Delete(name));
    }

    /// <summary>
    /// At a login of <paramref name="playerId"/> whose server holds <paramref name="serverDocument"/>
    /// (null: nothing): the document to play on, which is the kept copy when the server's is one it
    /// was built on, else the server's. Sets the battle screen's notice when there was a copy.
    /// </summary>
    public static Outcome Offer(long playerId, string? serverDocument, out string? document)
    {
        document = serverDocument;
        WaitForWrites(TimeSpan.FromSeconds(2));
        if (!Files.TryRead(FileName(playerId), out var text)) return Outcome.None;
        FileForm? kept = null;
        try { kept = JsonSerializer.Deserialize<FileForm>(text); }
        catch (JsonException e) { Debug.LogWarning("save: the copy on this computer cannot be read: " + e.Message); }
        if (kept is not { serverCopies: not null, document: not null } || kept.playerId != playerId)
            return SetAside(playerId, text, Outcome.Unreadable, "save.keptUnreadable");
        if (kept.document == serverDocument)
        {
            Clear(playerId);
            return Outcome.None;
        }
        if (Array.IndexOf(kept.serverCopies, Fingerprint(serverDocument)) < 0)
            return SetAside(playerId, text, Outcome.ServerNewer, "save.serverNewer");
        try { State.TovuPrefs.Parse(kept.document); }
        catch (FormatException e)
        {
            Debug.LogWarning("save: the copy on this computer holds no save document: " + e.Message);
            return SetAside(playerId, text, Outcome.Unreadable, "save.keptUnreadable");
        }
        document = kept.document;
        pendingNotice = Texts.Get("save.restored");
        Debug.Log("save: player " + playerId.ToString(CultureInfo.InvariantCulture)
                  + " continues from the copy kept on this computer; the server held the document it was built on");
        return Outcome.Restored;
    }

    static Outcome SetAside(long playerId, string text, Outcome outcome, string notice)
    {
        var files = Files;
        var (aside, name) = (SetAsideName(playerId), FileName(playerId));
        _queued = null;
        // The copy goes only once its text is safe beside it.
        Queue(() =>
        {
            files.Write(aside, text);
            files.Delete(name);
        });
        pendingNotice = Texts.Get(notice);
        Debug.Log("save: player " + playerId.ToString(CultureInfo.InvariantCulture) + " plays on from the server's document; the copy kept on this computer ("
                  + (outcome == Outcome.ServerNewer ? "the server holds progress made since" : "unreadable") + ") is set aside as " + SetAsideName(playerId));
        return outcome;
    }

    /// <summary>The notice waiting for the battle screen, taken once.</summary>
    public static string? TakeNotice()
    {
        var notice = pendingNotice;
        pendingNotice = null;
        return notice;
    }

    internal static void ResetForNewRun(IAppFiles? configured)
    {
        WaitForWrites(TimeSpan.FromSeconds(2));
        _queued = null;
        _failed = false;
        _configured = configured;
        _files = null;
        pendingNotice = null;
    }
}
