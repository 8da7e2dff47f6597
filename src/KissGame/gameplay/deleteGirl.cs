using Engine;

namespace KissGame.Gameplay;

/// <summary>A button that lets the carried girl go, so the kissing scenes show their own girl again.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1709", Justification = "Scene documents name the component so.")]
public class deleteGirl : Behaviour
{
    /// <summary>Destroys the scene object named "Girl", if any.</summary>
    public void Del()
    {
        if (CarriedGirl.Find() is { } girl) Destroy(girl);
    }
}
