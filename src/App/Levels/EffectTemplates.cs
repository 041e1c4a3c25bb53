using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;

namespace Spindle.App.Levels;

/// <summary>Particle templates: a piece breaking, an extra point taken, the shattered ball.</summary>
public static class EffectTemplates
{
    public static ObjectTemplate BlockDestroy(Material blockMaterial) =>
        // flat chips in the piece's colour, thrown out from where the piece was (the effect is spawned a unit below the ball)
        Burst("blockDestroy", () => new ParticleBurst
        {
            Count = 36, Lifetime = 1.3f, Speed = 3.4f, Size = 0.3f, Color = blockMaterial.Color, Offset = new System.Numerics.Vector3(0, 0.8f, 0),
            ShardScale = new System.Numerics.Vector3(1f, 0.35f, 0.7f), Spread = 0.6f, Gravity = 6f,
        });

    public static ObjectTemplate ExtraPointDestroy() =>
        Burst("extraPointDestroy", () => new ParticleBurst { Count = 24, Lifetime = 0.9f, Speed = 4f, Size = 0.08f, Color = Color4.FromHex(0xFFC93C) });

    public static ObjectTemplate BallPieces(Material ballPiecesMaterial) =>
        Burst("ballPieces", () => new ParticleBurst { Count = 40, Lifetime = 1.2f, Speed = 4.5f, Size = 0.13f, Color = Color4.White, Material = ballPiecesMaterial });

    private static ObjectTemplate Burst(string name, Func<ParticleBurst> make) =>
        new(name, rt =>
        {
            var o = rt.CreateObject(name);
            o.Attach(make());
            return o;
        })
        { Recycled = true };
}
