using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>On each block of the tower: the block's pieces that are still unbroken.</summary>
public class BlockScript : Behaviour
{
    public List<SceneObject> destroyedBlocks = new();
    /// <summary>The child whose own children are the placement locations.</summary>
    public SceneObject? prefabLocations;

    public override void OnStart() => GettingCountofDestroyedBlocks();

    public int GettingCountofDestroyedBlocks()
    {
        destroyedBlocks = new List<SceneObject>();
        foreach (var child in Node.Children)
        {
            var name = child.Object.Name;
            if (name != "TopSpikes" && name != "Opening Object" && name != "Locations")
                destroyedBlocks.Add(child.Object);
        }
        return destroyedBlocks.Count;
    }
}
