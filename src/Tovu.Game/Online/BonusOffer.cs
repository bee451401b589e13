using System.Globalization;
using Tovu.Engine;
using Tovu.Engine.UI;
using Tovu.Game.State;

namespace Tovu.Game.Online;

/// <summary>
/// A bonus button: on the desktop there is no video, so pressing it asks the dispatcher for its
/// reward at once. Taken once, the offer rests for its cooldown and the button counts it down; the
/// moment it is ready again is kept in the save store, so reloads and restarts do not shorten it.
/// </summary>
public sealed class BonusOffer : Behaviour
{
    public int rewardId;
    /// <summary>Seconds the offer rests after it was taken (from the offers table).</summary>
    public float cooldown;
    public Button? button;
    /// <summary>The caption; it shows <see cref="label"/> while ready and the countdown while resting.</summary>
    public Text? caption;
    public string label = "";
    /// <summary>Dims the button while it rests.</summary>
    public Image? look;
    public Color readyColor = Color.white;
    public Color restingColor = Color.gray;
    /// <summary>What taking the offer does when it is more than the reward alone (the chest window also closes).</summary>
    public Action? grant;
    MAXReward? _maxReward;
    int _shownSeconds = -1;

    public const string ReadyKey = "offerReady";

    protected override void Start()
    {
        _maxReward = FindObjectOfType<MAXReward>();
        button?.onClick.AddListener(Take);
        Refresh();
    }

    /// <summary>Seconds until the offer can be taken again; 0 when ready.</summary>
    public double SecondsLeft
    {
        get
        {
            var key = ReadyKey + rewardId.ToString(CultureInfo.InvariantCulture);
            if (!TovuPrefs.HasKey(key)) return 0;
            if (!long.TryParse(TovuPrefs.GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)) return 0;
            var left = (new DateTime(ticks) - WallClock.Now()).TotalSeconds;
            // A clock set back cannot stretch the rest beyond one cooldown.
            return Math.Clamp(left, 0, cooldown);
        }
    }

    public bool IsReady => SecondsLeft <= 0;

    public void Take()
    {
        _maxReward ??= FindObjectOfType<MAXReward>();
        if (!IsReady || (_maxReward == null && grant == null)) return;
        if (cooldown > 0)
            TovuPrefs.SetString(ReadyKey + rewardId.ToString(CultureInfo.InvariantCulture),
                WallClock.Now().AddSeconds(cooldown).Ticks.ToString(CultureInfo.InvariantCulture));
        if (grant != null) grant();
        else _maxReward!.AdsGetReward(rewardId);
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        var left = (int)Math.Ceiling(SecondsLeft);
        if (left == _shownSeconds) return; // the caption changes once a second, not every frame
        _shownSeconds = left;
        if (button != null) button.interactable = left <= 0;
        if (look != null) look.color = left <= 0 ? readyColor : restingColor;
        if (caption != null) caption.text = left <= 0 ? label : Countdown(left);
    }

    /// <summary>M:SS below an hour, H:MM:SS from an hour on.</summary>
    public static string Countdown(int seconds)
    {
        var h = seconds / 3600;
        var m = seconds / 60 % 60;
        var s = seconds % 60;
        return h > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", h, m, s)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", m, s);
    }
}
