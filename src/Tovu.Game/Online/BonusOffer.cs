using System.Globalization;
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.State;

namespace Tovu.Game.Online;

/// <summary>
/// A bonus button: on the desktop there is no video, so pressing it asks the dispatcher for its
/// reward at once. Taken once, the offer rests for its cooldown and the button counts it down; the
/// moment it is ready again is kept in the save store, so reloads and restarts do not shorten it.
/// </summary>
public sealed class BonusOffer : Behaviour, IFollowsLanguage
{
    public int rewardId;
    /// <summary>Seconds the offer rests after it was taken (from the offers table).</summary>
    public float cooldown;
    public Button? button;
    /// <summary>The caption; it shows <see cref="label"/> while ready and the countdown while resting.</summary>
    public Text? caption;
    public string label = "";
    /// <summary>The text key of <see cref="label"/>: when set, the label follows the language.</summary>
    public string labelKey = "";
    /// <summary>Dims the button while it rests.</summary>
    public Image? look;
    public Color readyColor = Color.white;
    public Color restingColor = Color.gray;
    /// <summary>What taking the offer does when it is more than the reward alone (the chest window also closes).</summary>
    public Action? grant;
    /// <summary>Whether the offer makes sense now besides its rest (a line's free upgrade only below its cap).</summary>
    public Func<bool>? available;
    MAXReward? _maxReward;
    int _shownSeconds = -1;

    public const string ReadyKey = "offerReady";

    protected override void Awake() => LabelFromKey();

    protected override void Start()
    {
        _maxReward = FindObjectOfType<MAXReward>();
        button?.onClick.AddListener(Take);
        Refresh();
    }

    string? _key;
    string? _storedSeen;
    long _readyTicks;

    string Key => _key ??= ReadyKey + rewardId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Seconds until the offer can be taken again; 0 when ready.</summary>
    public double SecondsLeft
    {
        get
        {
            var stored = TovuPrefs.GetString(Key);
            // Parsed only when the stored moment changes: the countdown asks every frame.
            if (!ReferenceEquals(stored, _storedSeen))
            {
                _storedSeen = stored;
                _readyTicks = long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : 0;
            }
            if (_readyTicks <= 0) return 0;
            var left = (new DateTime(_readyTicks) - WallClock.Now()).TotalSeconds;
            // A clock set back cannot stretch the rest beyond one cooldown.
            return Math.Clamp(left, 0, cooldown);
        }
    }

    public bool IsReady => SecondsLeft <= 0;

    public void Take()
    {
        _maxReward ??= FindObjectOfType<MAXReward>();
        if (!IsReady || (_maxReward == null && grant == null) || available?.Invoke() == false) return;
        if (cooldown > 0)
            TovuPrefs.SetString(Key, WallClock.Now().AddSeconds(cooldown).Ticks.ToString(CultureInfo.InvariantCulture));
        if (grant != null) grant();
        else _maxReward!.AdsGetReward(rewardId);
        Refresh();
    }

    protected override void Update() => Refresh();

    public void LanguageChanged()
    {
        LabelFromKey();
        _shownSeconds = -1; // redrawn whether ready or resting
        Refresh();
    }

    void LabelFromKey()
    {
        if (labelKey.Length > 0) label = Texts.Get(labelKey);
    }

    void Refresh()
    {
        var left = (int)Math.Ceiling(SecondsLeft);
        if (button != null) button.interactable = left <= 0 && available?.Invoke() != false;
        if (left == _shownSeconds) return; // the caption changes once a second, not every frame
        _shownSeconds = left;
        if (look != null) look.color = left <= 0 ? readyColor : restingColor;
        if (caption != null) caption.text = left <= 0 ? label : Countdown(left);
    }

    // Every caption below an hour is made once, up front: the offers rest for minutes, all of them
    // redraw in the same frame when a second passes, and a string each would be a dozen a second.
    static readonly string[] _underAnHour = Enumerable.Range(0, 3600).Select(Format).ToArray();
    static readonly Dictionary<int, string> _longer = new();

    /// <summary>M:SS below an hour, H:MM:SS from an hour on.</summary>
    public static string Countdown(int seconds)
    {
        if (seconds is >= 0 and < 3600) return _underAnHour[seconds];
        if (_longer.TryGetValue(seconds, out var cached)) return cached;
        return _longer[seconds] = Format(seconds);
    }

    static string Format(int seconds)
    {
        var h = seconds / 3600;
        var m = seconds / 60 % 60;
        var s = seconds % 60;
        return h > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", h, m, s)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", m, s);
    }
}
