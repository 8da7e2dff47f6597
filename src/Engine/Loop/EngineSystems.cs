namespace Engine;

/// <summary>
/// The engine's own systems of one host, each made on first use by its owner (TweenRunner.For(host), ...).
/// They belong to the host rather than to the run context because the engine drives them itself.
/// </summary>
internal sealed class EngineSystems
{
    public TweenRunner? tweens;
    public UiSystem? ui;
    public Physics2DWorld? physics2D;
    public ScreenTextSystem? screenText;
    public RenderingContext? rendering;
    public GuiContext? gui;
}
