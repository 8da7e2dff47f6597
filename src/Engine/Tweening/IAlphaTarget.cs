namespace Engine;

/// <summary>Something with an opacity a tween can fade (an interface group or image). 0 invisible, 1 opaque.</summary>
public interface IAlphaTarget
{
    float alpha { get; set; }
}
