using Tovu.Engine.Core;
using Tovu.Engine.UI;
using Tovu.Game.State;

namespace Tovu.Game.Economy;

/// <summary>
/// The row of boss items, one per five levels: the passed ones checked, the current one revealed.
/// Past the last item every item is checked and the note says how far beyond the player is.
/// The row follows the level as it rises during the run.
/// </summary>
public sealed class BossItemsWrapper : Behaviour, IFollowsLanguage
{
    BossItem[] _bossItem = Array.Empty<BossItem>();
    PlayerData? _playerData;
    /// <summary>Shown once the level has passed the last item.</summary>
    public Text? beyondText;

    public const int LevelsPerItem = 5;

    protected override void Start()
    {
        _bossItem = GetComponentsInChildren<BossItem>(includeInactive: true);
        _playerData = FindObjectOfType<PlayerData>();
        Show();
        _playerData?.LevelChange?.AddListener(_ => Show());
    }

    public void LanguageChanged()
    {
        if (beyondText != null && beyondText.gameObject.ActiveSelf)
            beyondText.text = Texts.Format("bosses.beyond", (_playerData?.level ?? 0) + 1);
    }

    public int CurrentItem => (_playerData?.level ?? 0) / LevelsPerItem;

    void Show()
    {
        var k = CurrentItem;
        for (var i = 0; i < _bossItem.Length && i < k; i++) _bossItem[i].Check(1);
        if (k < _bossItem.Length) _bossItem[k].Check(0);
        if (beyondText == null) return;
        var beyond = k >= _bossItem.Length;
        beyondText.gameObject.SetActive(beyond);
        if (beyond)
            beyondText.text = Texts.Format("bosses.beyond", (_playerData?.level ?? 0) + 1);
    }
}
