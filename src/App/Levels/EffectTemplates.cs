using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;

namespace Spindle.App.Levels;

/// <summary>Particle templates: a piece breaking, an extra point taken, the shattered ball.</summary>
public static class EffectTemplates
{
    public static ObjectTemplate BlockDestroy(Material blockMaterial) =>
        Burst("blockDestroy", () => new ParticleBurst { Count = 18, Lifetime = 0.7f, Speed = 3.2f, Size = 0.1f, Color = blockMaterial.Color });

    public static ObjectTemplate ExtraPointDestroy() =>
        Burst("extraPointDestroy", () => new ParticleBurst { Count = 24, Lifetime = 0.9f, Speed = 4f, Size = 0.08f, Color = Color4.FromHex(0xFFC93C) });

    public static ObjectTemplate BallPieces(Material ballPiecesMaterial) =>
        Burst("ballPieces", () => new ParticleBurst { Count = 30, Lifetime = 1.2f, Speed = 3.5f, Size = 0.12f, Color = Color4.White, Material = ballPiecesMaterial });

    private static ObjectTemplate Burst(string name, Func<ParticleBurst> make) =>
        new(name, rt =>
        {
            var o = rt.CreateObject(name);
            o.Attach(make());
            return o;
        });
}
