namespace Engine;

/// <summary>
/// A handle to a started stepped routine. Yield it from another routine to wait until it ends. A handle is a
/// small value: starting a routine allocates nothing, and a handle kept after its routine ended stays ended
/// (it never reaches a later routine that reuses the scheduler's record).
/// </summary>
public readonly struct Coroutine : IEquatable<Coroutine>
{
    private readonly RoutineRecord? _record;
    private readonly int _generation;

    internal Coroutine(RoutineRecord record)
    {
        _record = record;
        _generation = record.generation;
    }

    /// <summary>The record while it still belongs to this handle's routine and the routine runs; null after.</summary>
    internal RoutineRecord? running => _record is { } r && r.generation == _generation && !r.finished ? r : null;

    /// <summary>False once the routine has ended or was stopped.</summary>
    public bool isRunning => running is not null;

    public bool Equals(Coroutine other) => ReferenceEquals(_record, other._record) && _generation == other._generation;
    public override bool Equals(object? obj) => obj is Coroutine other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_record, _generation);
    public static bool operator ==(Coroutine left, Coroutine right) => left.Equals(right);
    public static bool operator !=(Coroutine left, Coroutine right) => !left.Equals(right);
}
