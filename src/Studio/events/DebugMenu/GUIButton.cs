using Engine;

namespace QZEvents.UI;

/// <summary>One button of a debug-menu folder: where it sits in screen pixels, its label and what pressing it does.</summary>
public sealed record GUIButton(Rect rect, string text, Action? click);
