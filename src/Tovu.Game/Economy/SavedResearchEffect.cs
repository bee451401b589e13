using Tovu.Engine.Core;

namespace Tovu.Game.Economy;

/// <summary>
/// A research effect whose counters live in the save. They are read once, at the first of Awake,
/// Start and an upgrade: a research completed at creation upgrades its effect before the effect starts.
/// </summary>
public abstract class SavedResearchEffect : Behaviour
{
    bool _loaded;

    protected override void Awake() => EnsureLoaded();

    protected override void Start()
    {
        EnsureLoaded();
        UpdateText();
    }

    /// <summary>One completed research: raises the counters, saves them and shows the new value.</summary>
    public void Upgrade()
    {
        EnsureLoaded();
        Raise();
        UpdateText();
    }

    public abstract void UpdateText();

    /// <summary>Reads the counters from the save.</summary>
    protected abstract void Load();

    /// <summary>Raises the counters by one research and saves them.</summary>
    protected abstract void Raise();

    void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        Load();
    }
}
