using System.Collections;
using Tovu.Engine.Core;
using Tovu.Engine.Timing;
using Tovu.Engine.UI;
using Tovu.Game.Economy;
using Tovu.Game.State;

namespace Tovu.Game.Forces;

/// <summary>
/// The four tower slots, their panels and the purchases. A slot's button opens the free-slot panel
/// (a button per kind) or, on an occupied slot, the removal panel, just above the button; the panel
/// arms itself a moment later and closes on a touch on the battlefield. Nothing here is saved.
/// </summary>
public sealed class TowerWrapper : Behaviour
{
    public const float PanelRaise = 45f;

    public int towerId;
    public int[] towersBusy = new int[4];
    public RectTransform?[] _buttons = Array.Empty<RectTransform?>();
    public GameObject?[] _mainTowerButtonsWrapper = new GameObject?[2];
    public Tower[] towers = Array.Empty<Tower>();
    public ButtonInfo?[] _towerButtonInfo = Array.Empty<ButtonInfo?>();
    public bool isActive;
    Wallet? _wallet;

    static readonly WaitForSeconds ArmWait = new(AddWarriors.ArmDelay);

    protected override void Start() => _wallet = FindObjectOfType<Wallet>();

    public void ActivateTowerButtonsWrapper(int id)
    {
        towerId = id;
        DiactivateUI();
        var panel = _mainTowerButtonsWrapper[towersBusy[id]];
        var rect = panel?.GetComponent<RectTransform>();
        var at = id < _buttons.Length ? _buttons[id] : null;
        if (rect != null && at != null) rect.anchoredPosition = at.anchoredPosition + new Vector2(0f, PanelRaise);
        panel?.SetActive(true);
        StartCoroutine(TowerActivator());
    }

    public IEnumerator TowerActivator()
    {
        yield return ArmWait;
        isActive = true;
    }

    public void DiactivateUI()
    {
        foreach (var p in _mainTowerButtonsWrapper) p?.SetActive(false);
        isActive = false;
    }

    protected override void Update()
    {
        if (isActive && OutsideTouch.Began()) DiactivateUI();
    }

    public int PriceOf(int kind) => _towerButtonInfo[kind]?.price ?? 0;

    public void ActivateTower(int id)
    {
        if (_wallet == null || _wallet.GetMoney() < PriceOf(id)) return;
        UseTower(id);
        _wallet.SetMoney(-PriceOf(id));
    }

    public void UseTower(int id)
    {
        towers[towerId].ActivateTower(id);
        Records.RunStats.TowerBuilt(id);
        DiactivateUI();
        towersBusy[towerId] = 1;
    }

    public void DeleteTower()
    {
        towers[towerId].DeleteTower();
        towersBusy[towerId] = 0;
        DiactivateUI();
    }
}
