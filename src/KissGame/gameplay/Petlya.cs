using Engine;

namespace KissGame.Gameplay;

/// <summary>A marker component with no fields and no behaviour.</summary>
public class Petlya : Behaviour
{
}
