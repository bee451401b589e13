using Tovu.Engine.Core;

namespace Tovu.Game.Scenes.Towers;

/// <summary>
/// A kind of tower: builds its look under each slot and, when it works on a beat, is also that
/// slot's <see cref="Forces.ITowerWork"/>. One class per behaviour name of forces.json's towerKinds,
/// made once per slot; the slot shows the look while a tower of the kind stands.
/// </summary>
interface ITowerKind
{
    /// <summary>Checks the row's figures: those the kind reads and, left at 0, those it does not.</summary>
    void Validate(TowerKindDef def, string at, Action<bool, string, string, string> require);

    /// <summary>Builds the kind's look under the slot's <paramref name="root"/> and returns it.</summary>
    GameObject Build(GameObject root, Vector3 at, TowerKindDef def, TowersDef towers);
}
