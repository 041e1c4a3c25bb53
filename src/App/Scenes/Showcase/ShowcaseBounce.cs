/*
 * Moves its node along a parabola computed from elapsed time, so the height and rhythm of the
 * bounce do not depend on the frame rate. OnFrame first counts down the hidden time; while that
 * runs the bounce clock stands still, and the ball later goes on from where it stopped. Landings
 * and Shatter share Burst, which puts the particles on an object of their own.
 */
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;

namespace Spindle.App.Scenes.Showcase;

/// <summary>Bounces its object above a floor height; each landing throws a few shards. Shatter breaks it for a moment.</summary>
public sealed class ShowcaseBounce : Behaviour
{
    public float FloorY { get; set; }
    public float Height { get; set; } = 1.5f;
    public float Period { get; set; } = 0.7f;
    public Color4 ShardColor { get; set; } = Color4.White;

    private float _t;
    private float _hidden;

    public override void OnFrame()
    {
        if (_hidden > 0)
        {
            _hidden -= DeltaTime;
            if (_hidden > 0) return;
            SetVisible(true);
        }
        float before = _t % Period;
        _t += DeltaTime;
        float phase = _t % Period / Period;
        var p = Node.Position;
        // 4 * phase * (1 - phase) is 0 at both ends of a period and 1 halfway: with Height 1.5,
        // phase 0.25 lifts the object 1.125 above FloorY.
        Node.Position = new Vector3(p.X, FloorY + Height * 4f * phase * (1f - phase), p.Z);
        // The remainder falls when the clock passes a multiple of Period, which marks a landing:
        // 0.69 to 0.71 with Period 0.7 leaves 0.01, below 0.69.
        if (_t % Period < before) Burst(new ParticleBurst { Count = 14, Speed = 2.6f, Size = 0.09f, Lifetime = 0.7f, Color = ShardColor });
    }

    /// <summary>Hides the ball for a second behind a burst of textured fragments.</summary>
    public void Shatter(Material material)
    {
        Burst(new ParticleBurst { Count = 36, Speed = 3.4f, Size = 0.16f, Lifetime = 1.2f, Material = material });
        SetVisible(false);
        _hidden = 1f;
    }

    private void Burst(ParticleBurst burst)
    {
        var fx = Runtime.CreateObject("Burst");
        fx.Node.Position = Node.Position - new Vector3(0, 0.25f, 0);
        fx.Attach(burst);
        Runtime.Destroy(fx, 2f);
    }

    private void SetVisible(bool visible)
    {
        var r = Object.Find<ShapeRenderer>();
        if (r is not null) r.Visible = visible;
    }
}
