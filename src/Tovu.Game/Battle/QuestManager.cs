using Tovu.Engine.Core;
using Tovu.Engine.Input;
using Tovu.Engine.Rendering;
using Tovu.Engine.Services;
using Tovu.Engine.Timing;
using Tovu.Engine.UI;
using Tovu.Game.Screens;
using Tovu.Game.Spells;
using Tovu.Game.State;

namespace Tovu.Game.Battle;

/// <summary>
/// Runs the battle: picks the level definition for the current level, spawns every wave twice,
/// 2 s apart, at alternating spawn points, adds the boss with the last wave, and raises the level
/// as soon as the level's last wave is out. The run goes on until the base falls.
/// </summary>
public sealed class QuestManager : Behaviour
{
    public Transform? Target;
    public Text? _moneyReward;
    public RandomSpell? _randomSpell;
    public Transform[] _points = Array.Empty<Transform>();
    public ParticleSystem? deadParticles;
    public Quest[] _quest = Array.Empty<Quest>();
    public int _tempWave;
    public int _tempBoos;
    PlayerData? _playerData;
    Wallet? _wallet;
    MenuUI? _menuUI;
    public int _groupCouner;
    public float _groupTimer;
    public int _tempPoint;
    public int _waveLevel;
    readonly WavePool _waves = new();

    /// <summary>The groups of this battle waiting to be sent out again.</summary>
    public WavePool Waves => _waves;

    /// <summary>Replayed definitions past the last one are drawn from this index on.</summary>
    public const int ReplayFrom = 55;

    public const string WaveLevelContinueKey = "_waveLevelContinue";

    public static bool isWinner;
    public static int ContinueCounter;

    public int PlayerLevel => _playerData?.level ?? 0;
    public Quest CurrentQuest => _quest[_waveLevel];

    protected override void Awake() => isWinner = false;

    protected override void Start()
    {
        _playerData = FindObjectOfType<PlayerData>();
        _wallet = FindObjectOfType<Wallet>();
        _menuUI = FindObjectOfType<MenuUI>();
        if (TovuPrefs.HasKey(WaveLevelContinueKey))
        {
            _waveLevel = TovuPrefs.GetInt(WaveLevelContinueKey);
            _menuUI?.StartGame();
            TovuPrefs.DeleteKey(WaveLevelContinueKey);
        }
        else CheckWaveLevel();
        SetEnemyTarget();
        foreach (var quest in _quest)
            foreach (var wave in quest.WavePrefabs) _waves.Prepare(wave);
    }

    public void CheckWaveLevel()
    {
        var level = _playerData?.level ?? 0;
        _waveLevel = level < _quest.Length ? level : GameRandom.Range(ReplayFrom, _quest.Length);
    }

    /// <summary>Hands the march target, the director, the wallet, the meter and the death effect to the templates of the level.</summary>
    public void SetEnemyTarget()
    {
        var quest = _quest[_waveLevel];
        foreach (var wave in quest.WavePrefabs)
        {
            foreach (var enemy in wave.GetComponentsInChildren<Enemy>(includeInactive: false))
            {
                enemy.Target = Target;
                enemy._questManager = this;
                enemy._wallet = _wallet;
                enemy._randomSpell = _randomSpell;
                enemy.DeadParticles = deadParticles;
            }
        }
        if (quest.Boss > 0 && quest.BossPrefab != null)
        {
            foreach (var boss in quest.BossPrefab.GetComponentsInChildren<Boss>(includeInactive: true))
                boss.Prepare(Target, _wallet, this);
        }
    }

    protected override void Update()
    {
        if (DevMode.Enabled && Input.GetKeyDown(Key.N)) TestingWaveDeleteThisFunc();
        if (!MenuUI.IsGame || isWinner) return;

        _groupTimer -= Time.deltaTime;
        var quest = _quest[_waveLevel];
        if (_groupCouner > 1)
        {
            _groupCouner = 0;
            _tempWave++;
        }
        else if (_groupTimer <= 0f && _tempWave < quest.Wave)
        {
            _tempPoint++;
            if (_tempPoint >= _points.Length) _tempPoint = 0;
            var at = _points[_tempPoint].position;
            _waves.Spawn(quest.WavePrefabs[_tempWave], at);
            _groupCouner++;
            _groupTimer = 2f;
            if (quest.Boss > 0 && _tempWave == quest.Wave - 1 && _tempBoos <= 0 && quest.BossPrefab != null)
            {
                Instantiate(quest.BossPrefab, at, Quaternion.Identity);
                _tempBoos++;
            }
        }
        PlayerWinner();
    }

    public void PlayerWinner()
    {
        if (_tempWave == _quest[_waveLevel].Wave && !isWinner && !MainBuild.Isdead) Advance();
    }

    public void BossDead() => _tempBoos = 0;

    public void AdsX2WinMoneyText()
    {
        if (_moneyReward == null) return;
        _moneyReward.text = (_quest[_waveLevel].money * 2).ToString();
        _moneyReward.color = Color.FromBytes(240, 117, 255, 255);
    }

    /// <summary>The continue after a rewarded ad: the level is replayed from its first wave after a reload.</summary>
    public void AdsPlayerContinue()
    {
        TovuPrefs.SetInt(WaveLevelContinueKey, _waveLevel);
        TovuPrefs.SetInt(PlayerData.TempLevelKey, _playerData?.level ?? 0);
        ContinueCounter++;
        SceneFlow.LoadScene(0);
    }

    /// <summary>Developer key: skips to the next level; enemies on the field stay.</summary>
    public void TestingWaveDeleteThisFunc() => Advance();

    void Advance()
    {
        _playerData?.SetLevel();
        CheckWaveLevel();
        _groupCouner = 0;
        _tempWave = 0;
        SetEnemyTarget();
    }

    internal static void ResetForNewRun()
    {
        isWinner = false;
        ContinueCounter = 0;
    }
}
