/*
 * Fills the first block in GameMaster's list with randomly chosen objects. OnStart gathers the
 * block's placement locations, then CreatingandArrangingPrefabs shuffles them, draws a kind for
 * each and has Place build the copy. To lay out another block, call ClearingTheList first, because
 * CreatingandArrangingPrefabs works on whatever prefabLocations already holds.
 */
using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>Lays out pick-ups and obstacles, one per placement location of the current block.</summary>
public class RandomPlacer : Behaviour
{
    public static RandomPlacer? instance;

    /// <summary>Diamond, ExtraPoint, triangle, Obstacle 1, Obstacle 2, Obstacle 3.</summary>
    public ObjectTemplate[] prefabs = Array.Empty<ObjectTemplate>();
    public SceneNode? prefabLocationParent;
    public List<SceneNode> prefabLocations = new();
    /// <summary>
    /// After a layout this is a permutation of the indices into prefabLocations; entry i is paired
    /// with the kind in prefabsOccupied[i].
    /// </summary>
    public List<int> locationOccupied = new();
    public List<int> prefabsOccupied = new();
    public List<SceneObject> instantiatedPrefab = new();
    public SceneObject? diamondGO;

    /// <summary>The placer of the running level, or null when there is none.</summary>
    internal static RandomPlacer? Live => instance is not null && instance.IsAttached && SceneObject.Exists(instance.Object) ? instance : null;

    public override void OnCreated() => instance = this;

    public override void OnStart()
    {
        locationOccupied = new List<int>();
        prefabLocations = new List<SceneNode>();
        instantiatedPrefab = new List<SceneObject>();
        GettingPrefablocations();
        CreatingandArrangingPrefabs();
    }

    public void GettingPrefablocations()
    {
        // With no live controller, an empty block list or no locations object, prefabLocations
        // gains nothing and the layout that follows places nothing.
        var gm = GameMaster.Live;
        if (gm is null || gm.blocks.Count == 0) return;
        var locations = gm.blocks[0].Find<BlockScript>()?.prefabLocations;
        if (!SceneObject.Exists(locations)) return;
        prefabLocationParent = locations!.Node;
        foreach (var child in prefabLocationParent.Children)
            prefabLocations.Add(child);
    }

    /// <summary>
    /// Forgets the previous copies without destroying them, then reads the locations of the current
    /// blocks[0]. Clearing first matters because GettingPrefablocations only appends, so old
    /// locations would otherwise be filled again.
    /// </summary>
    public void ClearingTheList()
    {
        prefabLocations.Clear();
        locationOccupied.Clear();
        prefabsOccupied.Clear();
        instantiatedPrefab.Clear();
        GettingPrefablocations();
    }

    public void CreatingandArrangingPrefabs()
    {
        var random = Runtime.Services.Random;
        int n = prefabLocations.Count;
        // a second layout without ClearingTheList draws afresh; the old order would reject every draw for ever
        locationOccupied.Clear();
        prefabsOccupied.Clear();
        // Shuffles by rejection: i advances only when an unused index is drawn. With n = 3, draws
        // of 2, 2, 0, 1 give the order 2, 0, 1. The upper bound of Range has to be exclusive, as n
        // itself is no valid index.
        for (int i = 0; i < n;)
        {
            int a = random.Range(0, n);
            if (locationOccupied.Contains(a)) continue;
            locationOccupied.Add(a);
            i++;
        }
        // Kinds are drawn independently, so unlike locations they may repeat.
        for (int i = 0; i < n; i++)
            prefabsOccupied.Add(random.Range(0, prefabs.Length));

        var holder = GameMaster.Live?.Holder;
        for (int i = 0; i < n; i++)
        {
            int kind = prefabsOccupied[i];
            if (kind < 0 || kind >= prefabs.Length) continue;
            var location = prefabLocations[locationOccupied[i]];
            var copy = Place(kind, location);
            // Reparented after placement with the world pose kept, so the offsets applied in Place
            // still hold under the holder.
            if (SceneObject.Exists(holder)) copy.Node.SetParent(holder!.Node, keepWorld: true);
            instantiatedPrefab.Add(copy);
        }
    }

    /// <summary>
    /// The kind is the index into prefabs, so reordering that array changes which name, offset and
    /// behaviour each template receives. Cases 0 to 2 stand upright with the identity rotation,
    /// while 3 to 5 take the location's rotation.
    /// </summary>
    private SceneObject Place(int kind, SceneNode location)
    {
        var template = prefabs[kind];
        var pos = location.Position;
        var rot = location.Rotation;
        SceneObject copy;
        switch (kind)
        {
            case 0:
                copy = Runtime.CopyTemplate(template, pos + new Vector3(0, 0.1f, 0), Quaternion.Identity);
                copy.Name = "Diamond";
                copy.Attach<Animations>().animatedGO = copy;
                break;
            case 1:
                copy = Runtime.CopyTemplate(template, pos, Quaternion.Identity);
                copy.Name = "ExtraPoint";
                break;
            case 2:
                copy = Runtime.CopyTemplate(template, pos, Quaternion.Identity);
                copy.Name = "triangle";
                copy.Attach<Animations>().animatedGO = copy;
                break;
            case 3:
                copy = Runtime.CopyTemplate(template, pos, rot);
                copy.Name = "Obstacle 1";
                break;
            case 4:
                copy = Runtime.CopyTemplate(template, pos + new Vector3(0, -0.06f, 0), rot);
                copy.Name = "Obstacle 2";
                copy.Attach<Animations>().animatedGO = copy;
                break;
            case 5:
                copy = Runtime.CopyTemplate(template, pos + new Vector3(0, -0.05f, 0), rot);
                copy.Name = "Obstacle 3";
                // Has to be set before wallAnimator.OnStart runs, since the swing limits are
                // computed there from endingAngle.
                copy.Attach<wallAnimator>().endingAngle = 15f;
                break;
            // Reached only when prefabs holds more than six templates; such a copy ignores the
            // location and keeps its own name.
            default:
                copy = Runtime.CopyTemplate(template);
                break;
        }
        return copy;
    }
}
