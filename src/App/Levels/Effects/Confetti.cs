/*
 * Animates a pool of images in three stages: hidden until Start, raining with each piece sent back
 * to the top when it leaves the bottom, then hidden one by one as they leave. Parallel arrays hold
 * position, speed, phase and flip rate under the piece's index. Update must be called every frame
 * to move them, and Y grows downwards.
 */
using System.Numerics;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Spindle.App.Levels.Effects;

/// <summary>Paper pieces raining over the win screen for a few seconds: they fall, sway and flip (a fixed pool).</summary>
public sealed class Confetti
{
    public const float Seconds = 3.2f;
    private static readonly Color4[] Colours =
    [
        Color4.FromHex(0xFF595E), Color4.FromHex(0xFFCA3A), Color4.FromHex(0x8AC926), Color4.FromHex(0x1982C4),
        Color4.FromHex(0x6A4C93), Color4.FromHex(0xFF924C), Color4.FromHex(0x4DE8F4),
    ];

    private readonly UIImage[] _pieces;
    private readonly Vector2[] _pos, _vel;
    private readonly float[] _phase, _flip;
    private readonly Random _random;
    /// <summary>
    /// The largest value makes Running false, so Update does nothing before the first Start.
    /// </summary>
    private float _time = float.MaxValue;

    public Confetti(UIImage?[] pieces, int seed)
    {
        _pieces = pieces.Where(p => p is not null).Select(p => p!).ToArray();
        _pos = new Vector2[_pieces.Length];
        _vel = new Vector2[_pieces.Length];
        _phase = new float[_pieces.Length];
        _flip = new float[_pieces.Length];
        _random = new Random(seed);
        foreach (var p in _pieces) p.Object.SetShown(false);
    }

    /// <summary>
    /// True for 6.2 seconds after Start; respawning ends at 3.2, and in between the pieces that
    /// pass the bottom are hidden.
    /// </summary>
    public bool Running => _time < Seconds + 3f;

    /// <summary>Pieces on screen now.</summary>
    public int Visible
    {
        get
        {
            int n = 0;
            foreach (var p in _pieces) if (p.Object.ShownSelf) n++;
            return n;
        }
    }

    public void Start()
    {
        _time = 0;
        for (int i = 0; i < _pieces.Length; i++)
        {
            // the first rain starts spread out above and inside the top of the screen
            Respawn(i, 250f - 700f * R());
            _pieces[i].Color = Colours[i % Colours.Length];
            _pieces[i].Object.SetShown(true);
        }
    }

    private float R() => (float)_random.NextDouble();

    private void Respawn(int i, float y)
    {
        _pos[i] = new Vector2(20f + 500f * R(), y);
        _vel[i] = new Vector2(-40f + 80f * R(), 170f + 170f * R());
        _phase[i] = MathF.Tau * R();
        _flip[i] = 4f + 6f * R();
    }

    public void Update(float dt)
    {
        if (!Running) return;
        _time += dt;
        for (int i = 0; i < _pieces.Length; i++)
        {
            var p = _pieces[i];
            if (!p.Object.ShownSelf) continue;
            _phase[i] += _flip[i] * dt;
            // The sine sways the sideways speed by up to 60 units per second, at half the flip's
            // rate.
            _pos[i] += (_vel[i] + new Vector2(60f * MathF.Sin(_phase[i] * 0.5f), 0)) * dt;
            if (_pos[i].Y > 1000f)
            {
                if (_time < Seconds) Respawn(i, -30f);
                else { p.Object.SetShown(false); continue; }
            }
            p.Position = _pos[i];
            // The width follows the flip: 12 units face on (phase 0), 2 edge on (phase a quarter
            // turn).
            p.Size = new Vector2(2f + 10f * MathF.Abs(MathF.Cos(_phase[i])), 15f);
        }
    }
}
