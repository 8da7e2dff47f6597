using System.Numerics;
using Engine;

namespace KissGame.Gameplay;

/// <summary>The dressed girl the dress-up room keeps alive across scenes ("Girl").</summary>
public static class CarriedGirl
{
    public const string OBJECT_NAME = "Girl";

    /// <summary>Where the level screens put her: far outside the camera's view.</summary>
    public static readonly Vector3 OutOfSight = new(40, 40, 0);

    /// <summary>The scene object named "Girl", if any.</summary>
    public static SceneObject? Find() => SceneObject.Find(OBJECT_NAME);

    /// <summary>Moves the girl, if there is one, off screen (keeping her depth).</summary>
    public static void MoveOutOfSight()
    {
        if (Find() is not { } girl) return;
        girl.transform.position = new Vector3(OutOfSight.X, OutOfSight.Y, girl.transform.position.Z);
    }
}
