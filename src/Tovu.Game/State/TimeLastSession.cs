using System.Globalization;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;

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
        if (!TryReadStamp(text, out var stamp))
        {
            Debug.LogError($"LastSession \"{text}\" is not a date and time; the away time stays {ts}.");
            return;
        }
        ts = WallClock.Now() - stamp;
    }

    public void SaveTime() => TovuPrefs.SetString(Key, FormatStamp(WallClock.Now()));

    /// <summary>
    /// ISO 8601 in the round-trip form, with the zone's offset for a local time
    /// (2026-12-18T09:17:03.0000000+09:00): the stamp travels with the cloud save to machines of
    /// other locales, and a form with the day and the month in a fixed order reads the same on all.
    /// </summary>
    public static string FormatStamp(DateTime t) => t.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a stamp: the ISO form first; then the device's own short date and long time, as a
    /// stamp written on this machine in its locale reads; then the invariant month-first form an
    /// earlier version wrote everywhere (12/18/2026 09:17:03). Read the other way round, a
    /// day-first stamp such as 02/03/2026 13:30:00 would be taken for 3 February.
    /// </summary>
    public static bool TryReadStamp(string text, out DateTime stamp)
    {
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out stamp))
        {
            // An offset reads as this machine's local time; a UTC stamp is turned into it too.
            if (stamp.Kind == DateTimeKind.Utc) stamp = stamp.ToLocalTime();
            return true;
        }
        return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out stamp)
               || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out stamp);
    }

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
