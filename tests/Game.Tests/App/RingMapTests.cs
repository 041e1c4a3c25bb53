using System.Numerics;
using Spindle.App.Autoplay;
using Spindle.App.Levels;
using Spindle.App.Scenes.Rings;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;

namespace Game.Tests.App;

/// <summary>The bot's map of a ring read from its pieces must be the map the landing rays alone would make.</summary>
[Collection("Game")]
public sealed class RingMapTests : IDisposable
{
    private const int Step = 5;
    private readonly AppWorld _w = new();
    private readonly RingMap _mapper = new();

    public RingMapTests()
    {
        _w.Runtime.Scenes.Register(RingsSceneSource.Name, RingsSceneSource.Build);
        _w.Runtime.LoadScene(RingsSceneSource.Name);
        _w.Frames(1);
    }

    public void Dispose() => _w.Dispose();

    private SceneObject Column => _w.Runtime.Find("Cylinder")!;

    private SceneObject Ring(int k) => Column.Node.GetChild(k).Object;

    /// <summary>Maps ring k with the column turned to <paramref name="yaw"/>, its looks starting
    /// <paramref name="offset"/> degrees past the column's axis, and the same map made with a ray per angle.</summary>
    private (RingSurface[] Read, RingSurface[] Cast) Map(int k, float yaw, float offset = 0f, float radius = RingsSceneSource.BallLane)
    {
        Column.Node.LocalRotation = LevelGeometry.Yaw(yaw);
        // every piece at its new placement: where two pieces overlap, a ray's pick between them otherwise depends
        // on which of them earlier rays brought up to date
        _w.Runtime.Physics().SyncPlacements();
        float top = Ring(k).Node.Position.Y + RingsSceneSource.RingThickness;
        var read = new RingSurface[360 / Step];
        _mapper.Fill(_w.Runtime, Ring(k), top, radius, yaw + offset, Step, read);
        var cast = new RingSurface[read.Length];
        for (int i = 0; i < cast.Length; i++) cast[i] = RingMap.Cast(_w.Runtime, yaw + offset + i * Step, top, radius);
        return (read, cast);
    }

    // the pieces' edges lie 22 and 23 degrees from their centres (they overlap by a degree), the centres on the looks
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(117.77f, 0f)]
    [InlineData(-263.1f, 1.9f)]
    [InlineData(0f, 2f)]      // on the start of the next piece
    [InlineData(30f, 2.5f)]   // inside the overlap
    [InlineData(-45f, 3f)]    // on the end of a piece
    [InlineData(10f, 3.2f)]
    public void Every_ring_reads_as_its_rays_find_it(float yaw, float offset)
    {
        for (int k = 1; k <= RingsSceneSource.RingCount + 1; k++)
        {
            var (read, cast) = Map(k, yaw, offset);
            Assert.Equal(cast, read);
        }
    }

    [Fact]
    public void Reads_a_plain_ring_without_rays_and_casts_near_the_edges()
    {
        var (read, _) = Map(3, 0f);
        Assert.Equal(0, _mapper.RaysCast);
        Assert.Contains(RingSurface.Gap, read);
        Assert.Contains(RingSurface.Bad, read);
        Map(3, 0f, offset: 2.5f);
        Assert.InRange(_mapper.RaysCast, 1, 12);
    }

    [Fact]
    public void A_ring_that_is_not_plain_sectors_is_read_with_rays()
    {
        // a box piece, a hidden piece, a lane outside the pieces' radii
        var box = _w.Runtime.CreateObject("Box", Ring(2));
        box.Tag = "Bad";
        box.Layer = Layers.Circles;
        box.Node.LocalPosition = new Vector3(0, 0.3f, 0);
        box.Attach(new BoxCollider { Size = new Vector3(0.4f, 0.6f, 0.4f) });
        var (read, cast) = Map(2, 10f);
        Assert.Equal(360 / Step, _mapper.RaysCast);
        Assert.Equal(cast, read);

        Ring(4).Node.GetChild(0).Object.SetShown(false);
        (read, cast) = Map(4, 10f);
        Assert.Equal(360 / Step, _mapper.RaysCast);
        Assert.Equal(cast, read);

        (read, cast) = Map(5, 10f, radius: RingsSceneSource.OuterRadius - 0.05f);
        Assert.Equal(360 / Step, _mapper.RaysCast);
        Assert.Equal(cast, read);
    }
}
