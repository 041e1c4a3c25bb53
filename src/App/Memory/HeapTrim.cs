using Spindle.Platform.Engine;

namespace Spindle.App.Memory;

/// <summary>
/// Keeps the memory the garbage collector holds near what the run uses. The collector sizes its first generation by
/// the processor's cache (tens of megabytes here) and keeps that much committed once a collection has run, while the
/// run itself lives in a few megabytes; so once <see cref="Threshold"/> bytes (4 MiB) have been allocated since the last time,
/// a scene load (a pause the player expects anyway) ends with a full collection that also gives the free memory back.
/// Play between two loads allocates nothing, so no other collection comes in between.
/// </summary>
public sealed class HeapTrim : IRuntimeSystem
{
    public const long DefaultThreshold = 4L << 20;

    private long _allocatedAtLastTrim = GC.GetTotalAllocatedBytes();

    public HeapTrim(long threshold = DefaultThreshold) => Threshold = threshold;

    /// <summary>Bytes allocated (by the whole process) since the last trim that make the next load trim.</summary>
    public long Threshold { get; }

    /// <summary>Last of all, so every other system has handled the load.</summary>
    public SystemOrder Order => new(SystemStage.Sound, int.MaxValue);

    /// <summary>How many loads ended with a collection.</summary>
    public int Trims { get; private set; }

    public void SceneLoaded(Runtime runtime, string sceneName)
    {
        long allocated = GC.GetTotalAllocatedBytes();
        if (allocated - _allocatedAtLastTrim < Threshold) return;
        _allocatedAtLastTrim = allocated;
        Trims++;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
