using Ads.Tests.Support;
using Qorv.advertisement;

namespace Ads.Tests;

/// <summary>
/// Every listed network's registration agrees with the controllers it makes (their reports are named by source and type,
/// the debugger finds their readiness rule by source): what a new network's folder must get right.
/// </summary>
[Collection(AdsCollection.Name)]
public sealed class NetworkRegistrationTests : IDisposable
{
    private readonly AdsEnv _env = new();

    public void Dispose() => _env.Dispose();

    public static TheoryData<string> Sources => new(AdvertNetworkList.All.Select(n => n.Source));

    [Fact]
    public void SourcesAreDistinctAndFoundExactly()
    {
        Assert.Equal(AdvertNetworkList.All.Count, AdvertNetworkList.All.Select(n => n.Source).Distinct(StringComparer.Ordinal).Count());
        foreach (var source in new[] { "Admob", "TopOn", "Unity" }) Assert.Equal(source, AdvertNetworkList.Find(source)?.Source);
        Assert.Null(AdvertNetworkList.Find("topon"));
        Assert.Null(AdvertNetworkList.Find(null));
    }

    [Theory, MemberData(nameof(Sources))]
    public void ControllersCarryTheirNetworksSourceAndTheirFormatsType(string source)
    {
        var network = AdvertNetworkList.Find(source)!;
        Assert.Null(network.ControllerFor(AdvertManager.ADTYPE_SPLASH));
        foreach (var (placementType, unitType) in new[] { (2, 2), (3, 3), (6, 3), (5, 5) })
        {
            if (network.ControllerFor(placementType) is not { } make) continue;
            var c = make(AdsEnv.Ad("u", source: source), "app", "desc", false);
            Assert.Equal((source, unitType), (c.m_source, c.m_type));
            Assert.Equal(c.m_controllerName, c.GetType().GetField("TAG")!.GetValue(null));
            Assert.NotNull(network.PeekReady(c));
        }
        Assert.Null(network.PeekReady(new FakeUnit("f")));
    }
}
