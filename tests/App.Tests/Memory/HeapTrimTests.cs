/*
 * Checks that HeapTrim collects on a scene load after enough allocation, and not again on a load
 * straight after.
 */
using Spindle.App.Memory;
using Spindle.Platform.Host;
using Spindle.Platform.Testing;

namespace App.Tests.Memory;

public sealed class HeapTrimTests
{
    /// <summary>
    /// A volatile static field keeps the allocations from being optimised away.
    /// </summary>
    private static volatile byte[]? _sink;

    [Fact]
    public void A_load_after_enough_allocation_gives_the_free_memory_back_and_the_next_load_does_not_collect_again()
    {
        var runtime = CoreSystems.NewRuntime(InMemoryPlatform.Create());
        var trim = new HeapTrim(threshold: 16L << 20);
        runtime.AddSystem(trim);
        runtime.Scenes.Register("Empty", _ => { });
        // 40 arrays of 1 MiB exceed the 16 MiB threshold; clearing the field then leaves the last
        // one collectable too.
        for (int i = 0; i < 40; i++) _sink = new byte[1 << 20];
        _sink = null;
        int collections = GC.CollectionCount(2);
        runtime.LoadScene("Empty");
        Assert.Equal(1, trim.Trims);
        Assert.True(GC.CollectionCount(2) > collections);
        // right after, far less than the threshold has been allocated
        runtime.LoadScene("Empty");
        Assert.Equal(1, trim.Trims);
    }
}
