using System.Globalization;

namespace Tovu.Desktop;

/// <summary>What the command line asks of one run of the game.</summary>
public sealed record DesktopOptions
{
    public bool Fullscreen { get; init; }
    public int? Seed { get; init; }

    /// <summary>Writes a screenshot to this file after <see cref="ScreenshotAfter"/> seconds, then quits (used by checks).</summary>
    public string? ScreenshotPath { get; init; }
    public float ScreenshotAfter { get; init; } = 5f;

    /// <summary>Quits by itself after this many seconds.</summary>
    public float? QuitAfter { get; init; }

    public string? LogFolder { get; init; }

    /// <summary>Folder of the content tables, instead of the one beside the program.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>A remote game server's base URL; without one (and without <see cref="ServerUrlVariable"/>) the program hosts its own.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>The user's data folder: the embedded server's database and the remembered login.</summary>
    public string? DataFolder { get; init; }

    public string? TermsUrl { get; init; }
    public string? PrivacyUrl { get; init; }

    /// <summary>For checks: registers a new throwaway account on the login screen by itself.</summary>
    public bool RegisterThrowaway { get; init; }

    /// <summary>Turns the developer keys on (N skips to the next level).</summary>
    public bool Dev { get; init; }

    /// <summary>For checks: the game's wall clock runs this many seconds ahead of the computer's, as if the player came back later.</summary>
    public float ClockAhead { get; init; }

    /// <summary>Prints the program's version and ends.</summary>
    public bool ShowVersion { get; init; }

    public const string ServerUrlVariable = "TOVU_SERVER_URL";
    public const string TermsUrlVariable = "TOVU_TERMS_URL";
    public const string PrivacyUrlVariable = "TOVU_PRIVACY_URL";

    public const string Usage = """
        Usage: tovu [options]
          --fullscreen            start in full screen (F11 toggles it while playing)
          --seed N                seed of the game's random draws
          --screenshot FILE       save a screenshot after --after seconds, then quit
          --after SECONDS         delay of the screenshot (default 5)
          --quit-after SECONDS    quit by itself after this many seconds
          --log-folder DIR        where the log file goes (default: the data folder's logs/)
          --content DIR           read the content tables from DIR
          --server URL            play on the game server at URL (or set TOVU_SERVER_URL);
                                  without it the program runs its own server on 127.0.0.1
          --data DIR              keep the embedded server's database, the remembered login
                                  and the logs in DIR (default: the user's local data folder,
                                  Tovu/); one program at a time per data folder
          --terms-url URL         the terms link of the consent strip (or TOVU_TERMS_URL)
          --privacy-url URL       the privacy link of the consent strip (or TOVU_PRIVACY_URL)
          --register-throwaway    for checks: register a new throwaway account at once
                                  (then --after counts from the battle's start)
          --dev                   developer keys: N skips to the next level
          --clock-ahead SECONDS   for checks: the game's clock runs this far ahead (an absence)
          --version               print the version of this build and end
          --help                  this text
        """;

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{args[i]} needs a value.");
                return args[++i];
            }
            float Seconds(string name)
            {
                var v = Value();
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || float.IsNaN(s))
                    throw new ArgumentException($"{name} needs a number of seconds, not \"{v}\".");
                return s;
            }
            o = args[i] switch
            {
                "--fullscreen" => o with { Fullscreen = true },
                "--seed" => o with { Seed = int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) ? seed : throw new ArgumentException("--seed needs a whole number.") },
                "--screenshot" => o with { ScreenshotPath = Value() },
                "--after" => o with { ScreenshotAfter = Seconds("--after") },
                "--quit-after" => o with { QuitAfter = Seconds("--quit-after") },
                "--log-folder" => o with { LogFolder = Value() },
                "--content" => o with { ContentFolder = Value() },
                "--server" => o with { ServerUrl = WebAddress("--server", Value()) },
                "--data" => o with { DataFolder = Value() },
                "--terms-url" => o with { TermsUrl = WebAddress("--terms-url", Value()) },
                "--privacy-url" => o with { PrivacyUrl = WebAddress("--privacy-url", Value()) },
                "--register-throwaway" => o with { RegisterThrowaway = true },
                "--dev" => o with { Dev = true },
                "--clock-ahead" => o with { ClockAhead = Seconds("--clock-ahead") },
                "--version" => o with { ShowVersion = true },
                "--help" => o,
                _ => throw new ArgumentException($"Unknown option \"{args[i]}\".")
            };
        }
        return o;
    }

    /// <summary>The options with the settings the command line left open taken from the environment.</summary>
    public DesktopOptions WithEnvironment(Func<string, string?> variable)
    {
        string? Read(string name, string option)
        {
            var v = variable(name);
            return string.IsNullOrWhiteSpace(v) ? null : WebAddress($"{name} ({option})", v.Trim());
        }
        return this with
        {
            ServerUrl = ServerUrl ?? Read(ServerUrlVariable, "--server"),
            TermsUrl = TermsUrl ?? Read(TermsUrlVariable, "--terms-url"),
            PrivacyUrl = PrivacyUrl ?? Read(PrivacyUrlVariable, "--privacy-url"),
        };
    }

    /// <summary>An absolute http or https address, without a trailing slash.</summary>
    static string WebAddress(string name, string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
            throw new ArgumentException($"{name} needs an http or https address, not \"{value}\".");
        return value.TrimEnd('/');
    }
}
