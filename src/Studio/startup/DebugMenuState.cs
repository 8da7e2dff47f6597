namespace CustomCode;

/// <summary>The page the host debug menu shows.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1008", Justification = "The pages are numbered from 1, as the framework's surface gives them.")]
public enum DebugMenuState
{
    Main = 1,
    QzEvents = 2,
    Tallyfold = 3,
}
