using Tovu.Engine.Core;
using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;

namespace Tovu.Game.Economy;

/// <summary>On a chest: pressing it opens the chest window, plays the gold burst there and removes the chest.</summary>
public sealed class ChestPickUp : Behaviour
{
    public ParticleSystem? PickUpCHestParticle;
    public RandomChest? _randomChest;

    protected override void OnMouseDown()
    {
        _randomChest?.OpenChestWindow();
        var box = GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
        if (PickUpCHestParticle != null)
        {
            PickUpCHestParticle.transform.position = transform.position;
            PickUpCHestParticle.Play();
        }
        Destroy(gameObject);
    }
}
