namespace Tovu.Desktop.Tests;

/// <summary>
/// Tests that drive the real window with xdotool share the one display's pointer and keyboard
/// focus, and a window opened meanwhile by another test would stack over theirs and take the
/// clicks, so they run alone, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlayerInputCollection
{
    public const string Name = "player input";
}
