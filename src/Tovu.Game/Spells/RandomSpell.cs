using System.Collections;
using Tovu.Engine.Animation;
using Tovu.Engine.Core;
using Tovu.Engine.Services;
using Tovu.Engine.Timing;
using Tovu.Engine.UI;
using Tovu.Game.Online;
using Tovu.Game.State;

namespace Tovu.Game.Spells;

/// <summary>
/// The random spell: every kill fills the meter; at 250 a wheel of spell pictures spins for 3 s and
/// the spell it stops on is granted and cast. The pop-up starts the wheel at once: free the first
/// time per save store, afterwards through the bonus offer 33.
/// </summary>
public sealed class RandomSpell : Behaviour
{
    public const int Needed = 250;
    public const float SpinSeconds = 3f;
    public const float ShowSeconds = 3f;
    public const float PictureSeconds = 0.3f;
    /// <summary>The wheel's resting picture, shown once a result has been on view.</summary>
    public const int RestingPicture = 7;
    public const int RewardId = 33;
    public const string FreeKey = "freeRandomSpell";

    public Animator? randomSpellPopup;
    public GameObject? adsImage;
    public Image? progress;
    public GameObject?[] spellImages = Array.Empty<GameObject?>();
    public int[] spellID = Array.Empty<int>();
    SpellsWrapper? spellsWrapper;
    public int progressCounter;
    public bool isActive;
    int _randomSpell;
    float _spinTimer;
    MAXReward? _maxReward;

    static readonly WaitForSeconds SpinTime = new(SpinSeconds);
    static readonly WaitForSeconds ShowTime = new(ShowSeconds);

    /// <summary>The candidate index the wheel shows (and, at the end of a spin, grants).</summary>
    public int Drawn => _randomSpell;

    protected override void Start()
    {
        spellsWrapper = FindObjectOfType<SpellsWrapper>(true);
        _maxReward = FindObjectOfType<MAXReward>(true);
        _maxReward?.RegisterGrant(RewardId, AdsUpdateSpell);
    }

    public void RandomSpellProgess()
    {
        if (!isActive)
        {
            progressCounter++;
            if (progressCounter >= Needed)
            {
                isActive = true;
                StartCoroutine(ActivatorSpell());
            }
        }
        if (progress != null) progress.fillAmount = progressCounter / (float)Needed;
    }

    public IEnumerator ActivatorSpell()
    {
        yield return SpinTime;
        progressCounter = 0;
        isActive = false;
        SpinImage(_randomSpell);
        if (_randomSpell < spellID.Length) spellsWrapper?.AdsSpells(spellID[_randomSpell]);
        yield return ShowTime;
        SpinImage(RestingPicture);
    }

    protected override void Update()
    {
        if (!isActive) return;
        _spinTimer -= Time.deltaTime;
        if (_spinTimer > 0f) return;
        _randomSpell = GameRandom.Range(0, spellID.Length);
        SpinImage(_randomSpell);
        _spinTimer = PictureSeconds;
    }

    /// <summary>The pop-up's start control.</summary>
    public void AdsUseRandomSpell()
    {
        if (TovuPrefs.HasKey(FreeKey))
        {
            _maxReward?.AdsGetReward(RewardId);
            return;
        }
        ClosePopup();
        progressCounter = Needed;
        RandomSpellProgess();
        TovuPrefs.SetInt(FreeKey, 1);
    }

    /// <summary>The immediate start granted by bonus offer 33.</summary>
    public void AdsUpdateSpell()
    {
        ClosePopup();
        progressCounter = Needed;
        RandomSpellProgess();
    }

    public void ClosePopup() => randomSpellPopup?.SetTrigger("hide");

    public void CheckAdsImage() => adsImage?.SetActive(TovuPrefs.HasKey(FreeKey));

    /// <summary>The pop-up is opened by its own control, not from here.</summary>
    public void OpenPopup() { }

    public void SpinImage(int _id)
    {
        foreach (var image in spellImages) image?.SetActive(false);
        if (_id >= 0 && _id < spellImages.Length) spellImages[_id]?.SetActive(true);
    }
}
