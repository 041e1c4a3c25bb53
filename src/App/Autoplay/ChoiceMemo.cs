using Spindle.Platform.Engine;

namespace Spindle.App.Autoplay;

/// <summary>
/// One place where the bot asks <see cref="TargetPlanner.Choose"/>: keeps the last answer with everything it was
/// worked out from (each piece, its world placement, whether it still exists and its half-width, the hazards, the
/// ball's yaw and half-width, the preferred piece and the clearance), and answers again only when one of them changed.
/// A tower that is not turning gives the same answer frame after frame.
/// </summary>
internal sealed class ChoiceMemo
{
    private readonly List<(SceneObject Piece, int Stamp, bool Exists, float Half)> _pieces = new(256);
    private readonly List<TargetPlanner.Interval> _hazards = new(256);
    private float _ballYaw, _ballHalf, _minClearance;
    private SceneObject? _preferred;
    private TargetPlanner.Choice? _answer;
    private bool _known;

    public TargetPlanner.Choice? Choose(IReadOnlyList<SceneObject> pieces, IReadOnlyList<TargetPlanner.Interval> hazards,
        float ballYaw, float ballHalf, SceneObject? preferred, float minClearance = TargetPlanner.HazardMargin)
    {
        if (_known && Same(pieces, hazards, ballYaw, ballHalf, preferred, minClearance)) return _answer;
        _answer = TargetPlanner.Choose(pieces, hazards, ballYaw, ballHalf, preferred, minClearance);
        _pieces.Clear();
        for (int i = 0; i < pieces.Count; i++) _pieces.Add(Key(pieces[i]));
        _hazards.Clear();
        for (int i = 0; i < hazards.Count; i++) _hazards.Add(hazards[i]);
        (_ballYaw, _ballHalf, _preferred, _minClearance) = (ballYaw, ballHalf, preferred, minClearance);
        _known = true;
        return _answer;
    }

    /// <summary>Forget the last answer (a new level).</summary>
    public void Clear()
    {
        _known = false;
        _pieces.Clear();
        _preferred = null;
        _answer = null;
    }

    private bool Same(IReadOnlyList<SceneObject> pieces, IReadOnlyList<TargetPlanner.Interval> hazards, float ballYaw, float ballHalf,
        SceneObject? preferred, float minClearance)
    {
        if (ballYaw != _ballYaw || ballHalf != _ballHalf || minClearance != _minClearance || !ReferenceEquals(preferred, _preferred)) return false;
        if (pieces.Count != _pieces.Count || hazards.Count != _hazards.Count) return false;
        for (int i = 0; i < hazards.Count; i++)
            if (hazards[i] != _hazards[i]) return false;
        for (int i = 0; i < pieces.Count; i++)
            if (Key(pieces[i]) != _pieces[i]) return false;
        return true;
    }

    private static (SceneObject, int, bool, float) Key(SceneObject piece)
    {
        bool exists = SceneObject.Exists(piece);
        return (piece, exists ? piece.Node.WorldStamp : 0, exists, exists ? TargetPlanner.SectorHalf(piece) : 0);
    }
}
