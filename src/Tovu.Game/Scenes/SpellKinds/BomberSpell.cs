/*
 * Builds one bomber template and a spawn point off to the side, then clones the template at that
 * point on each cast. Build has to run before Cast: until it has, a cast sends nothing.
 */
using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Game.Spells;

namespace Tovu.Game.Scenes;

/// <summary>Bomber: a plane crosses the field and lets its bombs go over the road; every cast sends another.</summary>
sealed class BomberSpell : SpellKind
{
    GameObject? _bomber;
    Transform? _spawn;

    public override int Id => SpellsWrapper.Bomber;
    public override string Name => "bomber";
    public override AudioClip? Sound => SpellSounds.Bomber;

    public override void Build(SpellSite site)
    {
        var def = site.Table.bomber;
        _bomber = SpellEffectsBuilder.BuildBomberTemplate(site.Templates, def);
        var spawn = new GameObject("Bomber spawn point");
        spawn.transform.position = new Vector3(-34f, def.height, def.z);
        _spawn = spawn.transform;
    }

    public override void Cast(SpellsWrapper spells)
    {
        // The clone is switched on explicitly, so the template itself can stay inactive.
        if (_bomber != null)
            EngineObject.Instantiate(_bomber, _spawn?.position ?? Vector3.Zero, Quaternion.Identity).SetActive(true);
    }
}
