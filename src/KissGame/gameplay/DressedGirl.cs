using Engine;

namespace KissGame.Gameplay;

/// <summary>Marks the root of a dressed girl, so the room can tell a girl carried back from its own.</summary>
public sealed class DressedGirl : Behaviour
{
}
