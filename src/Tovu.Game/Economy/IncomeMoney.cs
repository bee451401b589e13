using Tovu.Engine;

namespace Tovu.Game.Economy;

/// <summary>Money paid per kill: 0.4 on a new save, +0.3 per completed research.</summary>
public sealed class IncomeMoney : Behaviour
{
    public static float MoneyForKill = 0.4f;
    int _level;
    public const string Key = "MoneyForKill";
    public const string LevelKey = "level_goldPerKill";

    protected override void Awake()
    {
        MoneyForKill = State.TovuPrefs.GetFloat(Key, 0.4f);
        _level = State.TovuPrefs.GetInt(LevelKey);
    }

    public void Upgrade()
    {
        MoneyForKill += 0.3f;
        State.TovuPrefs.SetFloat(Key, MoneyForKill);
        _level++;
        State.TovuPrefs.SetInt(LevelKey, _level);
    }

    public int GetCurrentPrice() => 250 + 250 * _level;

    internal static void ResetForNewRun() => MoneyForKill = 0.4f;
}
