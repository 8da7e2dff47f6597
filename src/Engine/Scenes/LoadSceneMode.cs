namespace Engine;

public enum LoadSceneMode
{
    /// <summary>Replaces every open scene; persistent objects stay.</summary>
    Single,
}
