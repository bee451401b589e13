using System.Globalization;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Game.Battle;

namespace Tovu.Game.Online;

/// <summary>Reports level starts, level finishes and watched rewarded ads to the analytics sink.</summary>
public sealed class AppMetEvents : Behaviour
{
    /// <summary>The analytics service of this run; the program sets it, a fresh run starts with the debug log.</summary>
    public static IAnalyticsSink Sink = new DebugLogAnalyticsSink();

    /// <summary>Filled for one event, handed to the sink, then cleared.</summary>
    public readonly List<KeyValuePair<string, object>> eventParameters = new();

    public void LevelStartEvent(string type, int _level, int _gameCount)
    {
        Put("level_type", type);
        Put("level_number", _level.ToString(CultureInfo.InvariantCulture));
        Put("level_count", _gameCount.ToString(CultureInfo.InvariantCulture));
        Put("level_random", "0");
        Report("level_start");
    }

    public void LevelFinishEvent(int _level, string _result, int _gameCount, float _gametimer)
    {
        Put("max_wave", _level.ToString(CultureInfo.InvariantCulture));
        Put("result", _result);
        Put("level_count", _gameCount.ToString(CultureInfo.InvariantCulture));
        Put("level_random", "0");
        Put("level_time", _gametimer.ToString("f0", CultureInfo.InvariantCulture));
        Put("continue", QuestManager.ContinueCounter.ToString(CultureInfo.InvariantCulture));
        Report("level_finish");
    }

    public void VideoAdsWatch(string adType, string _result, string _placement, int connection)
    {
        Put("ad_type", adType);
        Put("placement", _placement);
        Put("result", _result);
        Put("connection", connection);
        Report("video_ads_watch");
    }

    void Put(string key, object value) => eventParameters.Add(new KeyValuePair<string, object>(key, value));

    void Report(string name)
    {
        try { Sink.ReportEvent(name, eventParameters); }
        catch (Exception e) { Debug.LogError($"analytics event \"{name}\" not reported: {e.Message}"); }
        finally { eventParameters.Clear(); }
    }

    internal static void ResetForNewRun() => Sink = new DebugLogAnalyticsSink();
}
