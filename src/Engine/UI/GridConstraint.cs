namespace Engine;

/// <summary>How a grid decides its number of columns and rows.</summary>
public enum GridConstraint
{
    /// <summary>As many cells per row (or column) as fit the rectangle.</summary>
    Flexible,
    /// <summary>constraintCount columns; rows as needed.</summary>
    FixedColumnCount,
    /// <summary>constraintCount rows; columns as needed.</summary>
    FixedRowCount,
}
