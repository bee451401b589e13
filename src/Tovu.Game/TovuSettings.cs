using Tovu.Engine.Services;

namespace Tovu.Game;

/// <summary>The values the program hands the game from outside: where its server is and the two consent links.</summary>
public sealed record TovuSettings
{
    /// <summary>
    /// The game server's base URL (scheme and host, no trailing slash). Without one the game has
    /// no online half: the build list is the battle alone, as tools and battle tests use it.
    /// </summary>
    public string? ServerUrl { get; init; }

    /// <summary>
    /// Instead of <see cref="ServerUrl"/>: the base URL of a server that is still starting (the
    /// program's own). The login screen shows at once; a login pressed meanwhile waits for it,
    /// and a start that fails ends that login as a server that cannot be reached.
    /// </summary>
    public Task<string>? ServerStarting { get; init; }

    /// <summary>The developer keys (N skips a level) work only when this is set (the program's --dev).</summary>
    public bool DeveloperKeys { get; init; }

    public string? TermsUrl { get; init; }
    public string? PrivacyUrl { get; init; }

    /// <summary>This computer's settings (volumes, full screen, language, window, consent); null keeps defaults in memory only.</summary>
    public State.LocalSettings? Local { get; init; }

    /// <summary>Where the remembered login is kept; null takes the platform's protected store in the app's data folder.</summary>
    public IProtectedStore? Credentials { get; init; }

    /// <summary>Where the game keeps its own small files (the save the server has not acknowledged); null takes the app's data folder.</summary>
    public IAppFiles? Files { get; init; }

    /// <summary>How far ahead of the computer's clock the game's wall clock runs (checks of an absence).</summary>
    public TimeSpan ClockAhead { get; init; }
}
