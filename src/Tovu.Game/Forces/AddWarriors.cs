using System.Collections;
using Tovu.Engine.Core;
using Tovu.Engine.Timing;
using Tovu.Engine.UI;
using Tovu.Game.Economy;
using Tovu.Game.State;

namespace Tovu.Game.Forces;

/// <summary>
/// The lines' action panel and reinforcement counts. One panel serves both lines: it opens beside
/// the on-field button of the line, arms itself a moment later and closes on a touch on the
/// battlefield. Each line counts the reinforcements added since the scene was loaded, at most five;
/// the panel's ad offer is usable only while the open line's count is below five.
/// </summary>
public sealed class AddWarriors : Behaviour, IFollowsLanguage
{
    public const int MaxReinforcements = 5;
    public const float ArmDelay = 0.15f;

    public int _lineId;
    public RectTransform?[] _buttons = Array.Empty<RectTransform?>();
    public GameObject? _mainWarriorButtonsWrapper;
    public WarriorsCoreUpgrade[] warriors = Array.Empty<WarriorsCoreUpgrade>();
    public Button? adsButton;
    public int[] lineCounter = new int[2];
    public bool isActive;
    Wallet? _wallet;
    /// <summary>Shows the open line's count, for example "Reinforcements 2/5".</summary>
    public Text? _reinforcementText;

    static readonly WaitForSeconds ArmWait = new(ArmDelay);

    protected override void Start() => _wallet = FindObjectOfType<Wallet>();

    public void ActivateWarriorButtonsWrapper(int id)
    {
        _lineId = id;
        DiactivateUI();
        var panel = _mainWarriorButtonsWrapper?.GetComponent<RectTransform>();
        var at = id < _buttons.Length ? _buttons[id] : null;
        if (panel != null && at != null) panel.anchoredPosition = at.anchoredPosition;
        _mainWarriorButtonsWrapper?.SetActive(true);
        StartCoroutine(TowerActivator());
        CheckAdsButton();
    }

    public IEnumerator TowerActivator()
    {
        yield return ArmWait;
        isActive = true;
    }

    public void DiactivateUI()
    {
        _mainWarriorButtonsWrapper?.SetActive(false);
        isActive = false;
    }

    protected override void Update()
    {
        if (isActive && OutsideTouch.Began()) DiactivateUI();
    }

    public void AddUnit(int lineID)
    {
        if (lineCounter[lineID] < MaxReinforcements) AddFunc(lineID);
    }

    public void AddFunc(int id)
    {
        lineCounter[id]++;
        CheckAdsButton();
    }

    public void CheckAdsButton()
    {
        // A resting bonus offer on the button keeps it off whatever the count.
        if (adsButton != null)
            adsButton.interactable = lineCounter[_lineId] < MaxReinforcements && adsButton.GetComponent<Online.BonusOffer>()?.IsReady != false;
        ShowCount();
    }

    void ShowCount()
    {
        if (_reinforcementText != null && _lineId < lineCounter.Length)
            _reinforcementText.text = Texts.Format("line.reinforcements", Math.Clamp(lineCounter[_lineId], 0, MaxReinforcements), MaxReinforcements);
    }

    public void LanguageChanged() => ShowCount();

    /// <summary>The panel's ad offer: the open line's upgrade granted at once, while its count is below five.</summary>
    public bool FreeUpgradeAvailable => _lineId < warriors.Length && lineCounter[Math.Min(_lineId, lineCounter.Length - 1)] < MaxReinforcements;

    public void AdsFreeUpgrade()
    {
        if (lineCounter[_lineId] >= MaxReinforcements || _lineId >= warriors.Length) return;
        // The free upgrade of a line is its bonus offer (15 first line, 16 second), granted and reported by the dispatcher.
        var rewards = FindObjectOfType<Online.MAXReward>();
        if (rewards != null) rewards.AdsGetReward(15 + Math.Min(_lineId, 1));
        else warriors[_lineId].UseUpgrade();
    }

    /// <summary>The add-a-warrior offer: granted without any effect.</summary>
    public void AdsAddWarrior() { }
}
