/*
 * Cycles a fixed set of caller-supplied text elements as short-lived messages. Show claims the
 * slot under a moving cursor, stores its start point, colour and age in arrays that share the
 * text's index, then calls Update with zero time to pose it at once. Update must run with the
 * elapsed time for popups to move and end. A slot counts as live while its object is shown.
 */
using System.Numerics;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Spindle.App.Levels.Effects;

/// <summary>"+N" texts that pop up beside the ball, rise and fade; a fixed pool, the oldest reused first.</summary>
public sealed class ScorePopups
{
    public const float Life = 0.9f;
    public const float Rise = 80f;
    private static readonly string[] Plus = Enumerable.Range(0, 10).Select(n => "+" + n).ToArray();

    private readonly UIText[] _texts;
    private readonly Vector2[] _start;
    private readonly float[] _age;
    private readonly Color4[] _colour;
    private int _next;

    public ScorePopups(UIText?[] texts)
    {
        _texts = texts.Where(t => t is not null).Select(t => t!).ToArray();
        _start = new Vector2[_texts.Length];
        _age = new float[_texts.Length];
        _colour = new Color4[_texts.Length];
    }

    /// <summary>
    /// Takes 0 to 9 from the prebuilt table, sparing a new string; other values are concatenated,
    /// so -3 gives "+-3".
    /// </summary>
    public static string TextFor(int points) => points >= 0 && points < Plus.Length ? Plus[points] : "+" + points;

    /// <summary>Shows <paramref name="text"/> with its centre at <paramref name="at"/> (reference canvas units, top-left anchored).</summary>
    public void Show(string text, Color4 colour, Vector2 at)
    {
        if (_texts.Length == 0) return;
        int i = _next;
        _next = (_next + 1) % _texts.Length;
        var t = _texts[i];
        t.Text = text;
        _colour[i] = colour;
        _start[i] = at;
        _age[i] = 0f;
        t.Object.SetShown(true);
        Update(0f);
    }

    public void Update(float dt)
    {
        for (int i = 0; i < _texts.Length; i++)
        {
            var t = _texts[i];
            if (!t.Object.ShownSelf) continue;
            _age[i] += dt;
            float k = _age[i] / Life;
            if (k >= 1f) { t.Object.SetShown(false); continue; }
            // Ease-out: halfway through life k is 0.5 and ease 0.75, so 60 of the 80 units are
            // already climbed.
            float ease = 1f - (1f - k) * (1f - k);
            t.Position = _start[i] - new Vector2(0, Rise * ease);
            t.Color = _colour[i] with { A = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f };
            // Starts at 47.6 and shrinks to 34 over the first 15% of life.
            t.FontSize = 34f * (k < 0.15f ? 1f + 0.4f * (1f - k / 0.15f) : 1f);
        }
    }
}
