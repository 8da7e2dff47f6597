namespace Engine;

/// <summary>The screen area of one interactive GUI control in a frame, and where it stands among the others.</summary>
internal struct GuiZone
{
    /// <summary>The visible part of the control (inside its window's and scroll view's clip), top-left origin.</summary>
    public Rect rect;

    /// <summary>The control's id (0 for an area added from outside the GUI).</summary>
    public int id;

    /// <summary>Drawing rank: a zone of higher order is on top; equal orders go to the one drawn later.</summary>
    public int order;

    /// <summary>The scroll view the control lies in, or 0.</summary>
    public int scrollParent;

    public bool isScrollView;
}
