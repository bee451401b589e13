using System.Globalization;
using System.Text;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Timing;
using Tovu.Engine.UI;
using Tovu.Game.State;

namespace Tovu.Game.Economy;

/// <summary>
/// The base's income in money per minute: a bar fills once a minute of play and pays the rate,
/// and after more than a minute away a window offers what was earned meanwhile, together with the
/// research that completed while the app was closed.
/// </summary>
public sealed class EarnBuild : Behaviour, IFollowsLanguage
{
    public Text? _earnDisplayText;
    public Text? _earnDisplayTextWindow;
    public Text? _earnOfflineDisplayText;
    /// <summary>The receipt's list of research completed while away.</summary>
    public Text? _earnResearchDisplayText;
    /// <summary>The receipt's rate line.</summary>
    public Text? _earnRateReceiptText;
    public Image? _progress;
    public GameObject? EarnWindow;
    public int level = 1;
    public float timer;
    Wallet? _wallet;
    public int OfflineEarn;
    static bool _inGame;
    bool _loaded;
    /// <summary>The research the receipt lists, kept to write it again in another language.</summary>
    AwayReceipt.Line[] _receipt = Array.Empty<AwayReceipt.Line>();
    bool _receiptShown;

    public const string Key = "earnLevel";
    /// <summary>From this many hours away the amount is a flat sum, whatever the rate.</summary>
    public const int CapHours = 8;
    public const int CapAmount = 1000;

    protected override void Awake() => Load();

    void Load()
    {
        if (_loaded) return;
        _loaded = true;
        level = TovuPrefs.GetInt(Key) + 1;
    }

    protected override void Start()
    {
        Load();
        _wallet = FindObjectOfType<Wallet>();
        var span = TimeLastSession.ts;
        if (span.TotalMinutes > 1 && !_inGame)
        {
            OfflineEarn = span.TotalHours >= CapHours ? CapAmount : level * (int)span.TotalMinutes;
            if (_earnOfflineDisplayText != null) _earnOfflineDisplayText.text = "+" + OfflineEarn.ToString(CultureInfo.InvariantCulture);
            _receipt = AwayReceipt.Research.ToArray();
            _receiptShown = true;
            if (_earnResearchDisplayText != null) _earnResearchDisplayText.text = ResearchLines(_receipt);
            EarnWindow?.SetActive(true);
            Debug.Log($"away: {span.TotalSeconds:0} s, offered +{OfflineEarn}, research finished: " +
                (AwayReceipt.Research.Count == 0 ? "none" : string.Join(", ", AwayReceipt.Research)));
        }
        AwayReceipt.Clear();
        _inGame = true;
        UpgradeText();
    }

    static string ResearchLines(AwayReceipt.Line[] receipt)
    {
        if (receipt.Length == 0) return Texts.Get("offline.noResearch");
        var b = new StringBuilder(Texts.Get("offline.researchDone"));
        foreach (var line in receipt) b.Append('\n').Append(line.ToString());
        return b.ToString();
    }

    public void LanguageChanged()
    {
        if (_receiptShown && _earnResearchDisplayText != null) _earnResearchDisplayText.text = ResearchLines(_receipt);
        if (_earnRateReceiptText != null && _earnRateReceiptText.text.Length > 0) UpgradeText();
    }

    protected override void Update()
    {
        if (timer >= 60f)
        {
            _wallet?.SetMoney(level);
            timer = 0f;
            return;
        }
        if (_progress != null) _progress.fillAmount = timer / 60f;
        timer += Time.deltaTime;
    }

    public void Upgrade()
    {
        Load();
        level++;
        TovuPrefs.SetInt(Key, level - 1);
        UpgradeText();
    }

    public void UpgradeText()
    {
        var text = "+" + level.ToString(CultureInfo.InvariantCulture) + "/min";
        if (_earnDisplayText != null) _earnDisplayText.text = text;
        if (_earnDisplayTextWindow != null) _earnDisplayTextWindow.text = text;
        if (_earnRateReceiptText != null) _earnRateReceiptText.text = Texts.Format("offline.rate", text, CapAmount, CapHours);
    }

    /// <summary>The collect button.</summary>
    public void CloseWindow()
    {
        _wallet?.SetMoney(OfflineEarn);
        Close();
    }

    /// <summary>The doubled collect (reward 27).</summary>
    public void AdsCollectX2()
    {
        _wallet?.SetMoney(2 * OfflineEarn);
        Close();
    }

    public void Close()
    {
        EarnWindow?.SetActive(false);
        OfflineEarn = 0;
    }

    public bool IsWindowOpen => EarnWindow?.ActiveSelf ?? false;

    internal static void ResetForNewRun() => _inGame = false;
}
