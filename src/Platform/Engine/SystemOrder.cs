namespace Spindle.Platform.Engine;

/// <summary>
/// Where a system runs in every phase: its <see cref="SystemStage"/>, then its place within the stage (lowest first).
/// Two systems of one runtime never share an order.
/// </summary>
public readonly record struct SystemOrder(SystemStage Stage, int Place = 0) : IComparable<SystemOrder>
{
    public int CompareTo(SystemOrder other) =>
        Stage != other.Stage ? Stage.CompareTo(other.Stage) : Place.CompareTo(other.Place);

    public override string ToString() => $"{Stage} {Place}";
}
