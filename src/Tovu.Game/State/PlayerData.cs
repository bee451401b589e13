namespace Tovu.Game.State;

/// <summary>The level of the current run (from 0, shown plus one) and the best level ever reached.</summary>
public sealed class PlayerData : Tovu.Engine.Core.Behaviour
{
    public DataEvent? LevelChange;

    /// <summary>The level of the run; its starting value comes with the scene.</summary>
    public int level;

    public int recordLevel;

    public const string RecordLevelKey = "recordLevel";
    public const string TempLevelKey = "tempLevel";

    protected override void Awake()
    {
        LevelChange ??= new DataEvent();
        recordLevel = TovuPrefs.GetInt(RecordLevelKey);
        if (TovuPrefs.HasKey(TempLevelKey))
        {
            level = TovuPrefs.GetInt(TempLevelKey);
            TovuPrefs.DeleteKey(TempLevelKey);
        }
    }

    public int GetLevel() => level;
    public int GetRecordLevel() => recordLevel;

    /// <summary>The level-up: announces the new level and raises the record when it is passed.</summary>
    public void SetLevel()
    {
        level++;
        LevelChange!.Invoke(level);
        if (recordLevel < level) SetRecordLevel();
    }

    public void SetRecordLevel()
    {
        recordLevel = level;
        TovuPrefs.SetInt(RecordLevelKey, level);
    }
}
