using System.Collections;
using System.Globalization;
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.Timing;
using Tovu.Engine.UI;
using Tovu.Game.Online;
using Tovu.Game.Screens;

namespace Tovu.Game.Economy;

/// <summary>
/// Spawns a treasure chest at one of the chest points from time to time during a battle: the
/// first after <see cref="_timer"/> seconds, each further one 50 to 119 s after the last. A chest
/// pressed opens the chest window, whose collect button is the chest-gold reward.
/// </summary>
public sealed class RandomChest : Behaviour
{
    public GameObject? chestPrefab;
    public Vector3[] chestPoints = Array.Empty<Vector3>();
    public ParticleSystem? particleGold;
    public Text? _displayMoneyText;
    public PopupWindow? ChestWindowUI;
    MAXReward? _maxReward;
    public float _timer = 10f;

    public const int ChestReward = 32;

    public int TimersStarted { get; private set; }

    protected override void Start()
    {
        _maxReward = FindObjectOfType<MAXReward>();
        var pickUp = chestPrefab?.GetComponentInChildren<ChestPickUp>(includeInactive: true);
        if (pickUp != null)
        {
            pickUp.PickUpCHestParticle = particleGold;
            pickUp._randomChest = this;
        }
    }

    /// <summary>Called at every battle start; each call starts a chain of chests of its own.</summary>
    public void StartChestTimer()
    {
        TimersStarted++;
        StartCoroutine(InstantChest(_timer));
    }

    public IEnumerator InstantChest(float _timerChest)
    {
        yield return new WaitForSeconds(_timerChest);
        UpdateText();
        if (chestPrefab != null && chestPoints.Length > 0)
            Instantiate(chestPrefab, chestPoints[EconomyRandom.Range(0, chestPoints.Length)], MathUtil.FromEulerDegrees(new Vector3(0f, -180f, 0f)));
        _timer = EconomyRandom.Range(50, 120);
        StartCoroutine(InstantChest(_timer));
    }

    public void UpdateText()
    {
        if (_displayMoneyText != null && _maxReward != null)
            _displayMoneyText.text = "<color=#ffdc30>+" + _maxReward.RandomChestOfGold.ToString(CultureInfo.InvariantCulture) + " gold</color>";
    }

    public void OpenChestWindow()
    {
        UpdateText();
        ChestWindowUI?.SetTrigger("show");
    }

    public void Close() => ChestWindowUI?.SetTrigger("hide");

    /// <summary>The window's collect button.</summary>
    public void AdsGetGold()
    {
        _maxReward?.AdsGetReward(ChestReward);
        Close();
    }
}
