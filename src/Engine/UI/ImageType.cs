namespace Engine;

/// <summary>How an Image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle (or fitted, with preserveAspect).</summary>
    Simple,
    /// <summary>Nine pieces: the corners keep their size, the edges and centre stretch (panels, frames).</summary>
    Sliced,
    /// <summary>The sprite cut off horizontally at fillAmount (progress bars).</summary>
    Filled,
}
