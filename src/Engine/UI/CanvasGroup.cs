namespace Engine;

/// <summary>
/// Settings for an element and everything under it: an opacity multiplied into every graphic below (and
/// with the groups above), whether the controls below react, and whether the pointer stops at the graphics
/// below or passes through them to what is beneath. ignoreParentGroups makes this group start afresh,
/// as if no group above existed. Tween.Alpha fades it.
/// </summary>
public sealed class CanvasGroup : Behaviour, IAlphaTarget
{
    private float _alpha = 1f;

    /// <summary>0 invisible, 1 as drawn.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False stops the buttons, toggles and sliders below from reacting (they show as disabled).</summary>
    public bool interactable = true;

    /// <summary>False lets the pointer pass through the graphics below to what lies beneath.</summary>
    public bool blocksRaycasts = true;

    public bool ignoreParentGroups;
}
