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

    public const string Usage = """
        Usage: tovu [options]
          --fullscreen            start in full screen (F11 toggles it while playing)
          --seed N                seed of the game's random draws
          --screenshot FILE       save a screenshot after --after seconds, then quit
          --after SECONDS         delay of the screenshot (default 5)
          --quit-after SECONDS    quit by itself after this many seconds
          --log-folder DIR        where the log file goes
          --content DIR           read the content tables from DIR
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
                "--help" => o,
                _ => throw new ArgumentException($"Unknown option \"{args[i]}\".")
            };
        }
        return o;
    }
}
