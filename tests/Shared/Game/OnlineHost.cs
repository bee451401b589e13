using System.Diagnostics;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Services;
using Tovu.Engine.UI;
using Tovu.Game.Online;
using Tovu.Game.Screens;
using Tovu.Server.Hosting;

namespace Tovu.Game.Tests.Online;

/// <summary>Fresh online runs of the game in the headless host, and the verbs of a player at the login screen.</summary>
static class OnlineHost
{
    /// <summary>
    /// Starts a run whose server is at <paramref name="serverUrl"/> (or the scripted one), with a
    /// device's protected store and files (both fresh and in memory unless given), and opens the login scene.
    /// </summary>
    public static HeadlessHost Start(string serverUrl, IProtectedStore? device = null, ScriptedServer? scripted = null,
        RecordingAnalytics? analytics = null, IAppFiles? files = null)
    {
        var host = HeadlessHost.Start(new TovuGame
        {
            Content = GameHost.Shipped,
            Settings = new TovuSettings { ServerUrl = serverUrl, Credentials = device ?? new MemoryProtectedStore(), Files = files ?? new MemoryAppFiles() },
        });
        if (scripted != null) host.App.Web.UseHandler(scripted, disposeHandler: false);
        if (analytics != null) AppMetEvents.Sink = analytics;
        host.LoadScene(0);
        host.Frame();
        return host;
    }

    public static HeadlessHost Start(ScriptedServer scripted, IProtectedStore? device = null, RecordingAnalytics? analytics = null,
        IAppFiles? files = null) =>
        Start(ScriptedServer.Url, device, scripted, analytics, files);

    /// <summary>
    /// Runs frames until the condition holds, never letting frame time run more than twice as
    /// fast as real time, so a real socket can answer well inside the requests' time-out.
    /// </summary>
    public static void WaitFor(this HeadlessHost host, Func<bool> condition, string what, double realSeconds = 30)
    {
        var clock = Stopwatch.StartNew();
        var start = host.App.Clock.unscaledTime;
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > realSeconds) throw new TimeoutException($"Waited {realSeconds} s for {what}.");
            while (host.App.Clock.unscaledTime - start > 2 * clock.Elapsed.TotalSeconds + 0.05) Thread.Sleep(1);
            host.Frame();
        }
    }

    public static LoginCom Login(this HeadlessHost host) => host.Find<LoginCom>();

    public static bool InBattle(this HeadlessHost host) => SceneManager.GetActiveScene().name == TovuGame.MainSceneName;

    public static bool OnLoginScreen(this HeadlessHost host) => SceneManager.GetActiveScene().name == TovuGame.LoginSceneName;

    /// <summary>Types into the form as a player would and presses the main button.</summary>
    public static void Press(this HeadlessHost host, string account, string password, string? confirm = null)
    {
        var login = host.Login();
        Retype(host, login.InputField_acc!, account);
        Retype(host, login.InputField_pwd!, password);
        if (login.isReg) Retype(host, login.InputField_pwd_c!, confirm ?? password);
        host.Click(login.Button_Play!);
    }

    static void Retype(HeadlessHost host, InputField field, string text)
    {
        field.text = "";
        host.Type(field, text);
    }

    /// <summary>Registers (or logs in) and waits for the battle.</summary>
    public static void EnterBattle(this HeadlessHost host, string account, string password)
    {
        host.Press(account, password);
        host.WaitFor(host.InBattle, "the battle after the login");
        host.Frame();
    }

    /// <summary>Waits until no upload is on its way.</summary>
    public static void WaitForUploads(this HeadlessHost host) =>
        host.WaitFor(() => HTTPClient.Instance!.uploadsInFlight == 0, "the uploads to be answered");

    /// <summary>Closes the run the way the program does: the quit notice, then a short wait for the last upload.</summary>
    public static void CloseLikeTheProgram(this HeadlessHost host)
    {
        host.App.NotifyQuit();
        host.App.Web.WaitForPending(TimeSpan.FromSeconds(2));
        host.Dispose();
    }
}

/// <summary>The real game server on a free loopback port over a fresh SQLite file (or the one a stopped server left).</summary>
sealed class RealServer : IDisposable
{
    readonly DirectoryInfo _folder;
    readonly GameServerHandle _handle;
    bool _stopped;

    RealServer(DirectoryInfo folder, GameServerHandle handle)
    {
        _folder = folder;
        _handle = handle;
    }

    public string Url => _handle.BaseUrl;

    /// <summary>Where the database lives; a server started on it later finds everything stored.</summary>
    public DirectoryInfo Folder => _folder;

    public static RealServer Start(DirectoryInfo? folder = null)
    {
        folder ??= Directory.CreateTempSubdirectory("tovu-game-server");
        var options = new GameServerOptions
        {
            SqlitePath = Path.Combine(folder.FullName, "tovu-server.db"),
            // One test logs in, and the tests register, from one address many times.
            Settings = new Dictionary<string, string?>
            {
                ["RateLimits:Login:PerAddress:PermitLimit"] = "100000",
                ["RateLimits:Register:PerAddress:PermitLimit"] = "100000",
            },
            ConfigureLogging = static _ => { },
        };
        // Started off the test's synchronisation context, which would otherwise wait on itself.
        var handle = Task.Run(() => GameServerHost.StartAsync(options)).GetAwaiter().GetResult();
        return new RealServer(folder, handle);
    }

    /// <summary>Stops the server as a crash or an operator would, and keeps its database for a later <see cref="Start"/>.</summary>
    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        Task.Run(async () => await _handle.DisposeAsync()).GetAwaiter().GetResult();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    public void Dispose()
    {
        Stop();
        try { _folder.Delete(recursive: true); }
        catch (IOException) { }
    }
}
