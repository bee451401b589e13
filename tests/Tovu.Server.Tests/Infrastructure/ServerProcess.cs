/*
 * Starts the server as a child dotnet process, waits until it answers, and ends it abruptly on
 * demand. StartAsync builds the command line and environment, then polls /healthz through
 * Until.HoldsAsync, so it returns only once requests can be served. Kill clears the process field,
 * after which StartAsync may be called again on the same object. DisposeAsync is just one more
 * Kill.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tovu.Server.Tests.Infrastructure;

/// <summary>
/// The server program as an operator runs it, in a process of its own that the test can kill;
/// <c>settings</c> are more command-line settings ("--Section:Key", "value"), which win over the defaults before them.
/// </summary>
public sealed class ServerProcess(string provider, string? sqlitePath, string? postgres, params string[] settings) : IAsyncDisposable
{
    static readonly string ProgramPath = Path.Combine(AppContext.BaseDirectory, "Tovu.Server.dll");

    /// <summary>
    /// Chosen once per object, so Url stays the same across Kill and StartAsync and clients can
    /// keep their base address.
    /// </summary>
    readonly int port = FreePort();
    Process? process;

    public string Url => $"http://127.0.0.1:{port}";

    public async Task StartAsync()
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        info.ArgumentList.Add(ProgramPath);
        foreach (var argument in (string[])
        [
            "--urls", Url, "--Storage:Provider", provider,
            "--Logging:LogLevel:Default", "Warning",
            "--RateLimits:Login:PerAddress:PermitLimit", "1000000",
            "--RateLimits:Register:PerAddress:PermitLimit", "1000000",
            .. settings,
        ])
            info.ArgumentList.Add(argument);
        // The connection string holds a password: the environment, not the command line.
        if (sqlitePath is not null)
            info.Environment["Storage__SqlitePath"] = sqlitePath;
        if (postgres is not null)
            info.Environment["Storage__PostgresConnectionString"] = postgres;
        process = Process.Start(info)!;
        // Both redirected streams are read and thrown away: a pipe nobody reads fills up, and the
        // server would then block on its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        using var probe = new HttpClient { BaseAddress = new Uri(Url), Timeout = TimeSpan.FromSeconds(2) };
        var healthy = await Until.HoldsAsync(async () =>
        {
            // Outside the try below, so a server that died ends the wait at once with its exit
            // code instead of polling on for 60 s.
            if (process.HasExited)
                throw new InvalidOperationException($"the server exited with {process.ExitCode} while starting");
            try
            {
                using var health = await probe.GetAsync("/healthz");
                return health.StatusCode == HttpStatusCode.OK;
            }
            catch (Exception notYet) when (notYet is HttpRequestException or TaskCanceledException)
            {
                return false;
            }
        }, TimeSpan.FromSeconds(60));
        if (!healthy)
            throw new TimeoutException("the server did not become healthy within 60 s");
    }

    /// <summary>SIGKILL: no shutdown, no flush, no chance to finish a commit.</summary>
    public void Kill()
    {
        if (process is null || process.HasExited)
            return;
        process.Kill();
        // Kill only requests the end; waiting for it means the port and database files are
        // released before a restart.
        process.WaitForExit();
        process.Dispose();
        process = null;
    }

    public ValueTask DisposeAsync()
    {
        Kill();
        return ValueTask.CompletedTask;
    }

    static int FreePort()
    {
        // Port 0 lets the system pick a free port; the listener closes on return so that the
        // server can bind it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
