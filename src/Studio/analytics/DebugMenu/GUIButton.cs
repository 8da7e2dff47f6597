using Engine;

namespace Tallyfold.UI;

/// <summary>One button of an analytics debug-menu folder: where it sits in screen pixels, its label and what pressing it does.</summary>
public sealed record GUIButton(Rect rect, string text, Action? click);
