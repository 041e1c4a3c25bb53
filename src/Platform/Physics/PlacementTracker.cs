using Spindle.Platform.Engine;

namespace Spindle.Platform.Physics;

/// <summary>
/// Remembers the versions of a node and its ancestors, so a change of the node's world placement (its own or any
/// ancestor's move, turn, scale or re-parenting) is found without computing any matrix.
/// </summary>
internal sealed class PlacementTracker
{
    private SceneNode?[] _nodes = new SceneNode?[4];
    private int[] _versions = new int[4];
    private int _depth = -1;

    /// <summary>True when the placement may differ from the one last captured (always before the first capture).</summary>
    public bool Changed(SceneNode node)
    {
        if (_depth < 0) return true;
        int i = 0;
        for (var n = node; n is not null; n = n.Parent, i++)
        {
            if (i >= _depth || !ReferenceEquals(_nodes[i], n) || _versions[i] != n.Version) return true;
        }
        return i != _depth;
    }

    public void Capture(SceneNode node)
    {
        int i = 0;
        for (var n = node; n is not null; n = n.Parent, i++)
        {
            if (i == _nodes.Length)
            {
                Array.Resize(ref _nodes, i * 2);
                Array.Resize(ref _versions, i * 2);
            }
            _nodes[i] = n;
            _versions[i] = n.Version;
        }
        for (int k = i; k < _depth; k++) _nodes[k] = null;
        _depth = i;
    }

    public void Reset() => _depth = -1;
}
