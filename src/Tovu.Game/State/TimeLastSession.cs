using System.Globalization;
using Tovu.Engine;

namespace Tovu.Game.State;

/// <summary>
/// Measures how long the player was away: a time stamp "LastSession" is written whenever the app
/// is left, regains focus or reloads a scene, and each creation of the main scene publishes the
/// span since that stamp. Created before the other objects of the scene so their creation sees it.
/// </summary>
public sealed class TimeLastSession : Behaviour
{
    /// <summary>Time between the saved stamp and this component's creation; may be negative if the clock went back.</summary>
    public static TimeSpan ts;

    public const string Key = "LastSession";

    protected override void Awake() => CheckTime();

    public void CheckTime()
    {
        if (!TovuPrefs.HasKey(Key)) return;
        var text = TovuPrefs.GetString(Key);
        // The stamp travels with the cloud save to machines of other locales, so it is written in one
        // fixed format; a stamp written by an earlier version in this machine's own locale still reads.
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var stamp)
            && !DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out stamp))
        {
            Debug.LogError($"LastSession \"{text}\" is not a date and time; the away time stays {ts}.");
            return;
        }
        ts = WallClock.Now() - stamp;
    }

    public void SaveTime() => TovuPrefs.SetString(Key, FormatStamp(WallClock.Now()));

    /// <summary>Short date, a blank, long time, to the second, the same on every machine (12/18/2026 09:17:03).</summary>
    public static string FormatStamp(DateTime t) => t.ToString("G", CultureInfo.InvariantCulture);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveTime();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) SaveTime();
    }

    protected override void OnApplicationQuit() => SaveTime();

    internal static void ResetForNewRun() => ts = TimeSpan.Zero;
}
