namespace CustomCode;

/// <summary>The page the host debug menu shows.</summary>
public enum DebugMenuState
{
    Main = 1,
    QzEvents = 2,
    Tallyfold = 3,
}
