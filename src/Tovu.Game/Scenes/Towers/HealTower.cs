/*
 * Models a white tower with a green roof and, on each beat, asks one randomly chosen warrior line
 * to heal a single warrior. Build has to run before Every is read, because it copies the interval
 * from the row; until then Every is 0.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.Services;
using Tovu.Game.Forces;

namespace Tovu.Game.Scenes.Towers;

/// <summary>Revives one fallen warrior of a random line on every beat.</summary>
[ContentName("heal")]
sealed class HealTower : ITowerKind, ITowerWork
{
    public float Every { get; private set; }
    /// <summary>
    /// Unlike the gold tower, this one does not look at the state of the base.
    /// </summary>
    public bool Ready => true;

    public void Act(Tower slot)
    {
        var lines = slot._warriorCoreUpgrades;
        // With no lines the beat passes without effect. The line is drawn without looking at
        // whether it has fallen warriors.
        if (lines.Length > 0) lines[GameRandom.Range(0, lines.Length)].HealSingleWarrior(true);
    }

    public void Validate(TowerKindDef def, string at, Action<bool, string, string, string> require)
    {
        require(def.every > 0, "forces.json", $"{at}.every", "must be above 0");
        // Build and Act do not read this figure, so a row that sets it is refused rather than
        // silently ignored.
        require(def.pays == 0, "forces.json", $"{at}.pays", "a heal tower pays nothing");
    }

    public GameObject Build(GameObject root, Vector3 at, TowerKindDef def, TowersDef towers)
    {
        Every = def.every;
        var t = ForcesBuilder.Kind(root, "Heal tower");
        var white = Shapes.Mat("#f3efe6");
        Shapes.Part(t, "Shaft", Shape.Cylinder, new Vector3(0f, 1.6f, 0f), new Vector3(1.5f, 2.6f, 1.5f), white);
        Shapes.Part(t, "Band", Shape.Cylinder, new Vector3(0f, 2.3f, 0f), new Vector3(1.6f, 0.25f, 1.6f), Shapes.Mat("#3fbf6b"));
        Shapes.Part(t, "Roof", Shape.Cone, new Vector3(0f, 3.3f, 0f), new Vector3(1.9f, 0.9f, 1.9f), Shapes.Mat("#2f9e57"));
        Shapes.Part(t, "Crystal", Shape.Sphere, new Vector3(0f, 4.1f, 0f), new Vector3(0.6f, 0.8f, 0.6f), new Material { name = "heal crystal", color = Color.FromHex("#7dffa0"), emission = 0.7f, emissionColor = Color.FromHex("#b8ffd0") });
        // A z of 0.76 is just over half the shaft's width of 1.5, which puts the cross on its
        // front instead of inside it.
        Shapes.Part(t, "Cross bar", Shape.Cube, new Vector3(0f, 1.8f, 0.76f), new Vector3(0.7f, 0.2f, 0.05f), Shapes.Mat("#e2463f"));
        Shapes.Part(t, "Cross post", Shape.Cube, new Vector3(0f, 1.8f, 0.76f), new Vector3(0.2f, 0.7f, 0.05f), Shapes.Mat("#e2463f"));
        var motes = ForcesBuilder.Kind(t, "Motes");
        motes.transform.localPosition = new Vector3(0f, 3.6f, 0f);
        ForceEffects.HealMotes(motes);
        return t;
    }
}
