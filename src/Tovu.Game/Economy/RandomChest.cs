namespace Tovu.Game.Economy;

/// <summary>The chest timer the battle start arms; chests themselves arrive with the chest feature.</summary>
public sealed class RandomChest : Tovu.Engine.Behaviour
{
    public int TimersStarted { get; private set; }

    public void StartChestTimer() => TimersStarted++;
}
