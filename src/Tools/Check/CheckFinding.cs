namespace Spindle.Tools.Check;

/// <summary>One thing that would go wrong at run time: the file, the place inside it, and the problem.</summary>
public readonly record struct CheckFinding(string File, string Place, string Problem)
{
    public override string ToString() => $"{File}: {Place}: {Problem}";
}
