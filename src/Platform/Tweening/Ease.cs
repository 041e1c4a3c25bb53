/*
 * Computes animation curves with stateless float arithmetic. Evaluate picks a formula by type,
 * using Spring, OutBounce and Pow as helpers; Interpolate scales the result between two values and
 * returns the end value itself once t reaches 1, so rounding cannot miss it. Punch stands apart,
 * as a factor that returns to 0. Back, elastic and spring curves leave [0, 1] on the way, so
 * callers must not assume a bounded result.
 */
namespace Spindle.Platform.Tweening;

/// <summary>The ease curves: progress in [0, 1] mapped to eased progress, 0 at 0 and exactly 1 at 1.</summary>
public static class Ease
{
    public static float Evaluate(EaseType type, float t)
    {
        // These guards clamp progress and pin the ends, which some formulas only approach: ExpoIn
        // would give 2^-10, about 0.001, at 0.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (type)
        {
            case EaseType.Linear: return t;
            case EaseType.Spring: return Spring(t);
            case EaseType.QuadIn: return t * t;
            case EaseType.QuadOut: return 1f - (1f - t) * (1f - t);
            // In-out curves join two half-size curves at 0.5. Here 0.25 gives 0.125 and 0.75 gives
            // 1 - 0.25 / 2 = 0.875, its mirror image.
            case EaseType.QuadInOut: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case EaseType.CubicIn: return t * t * t;
            case EaseType.CubicOut: return 1f - Pow(1f - t, 3);
            case EaseType.CubicInOut: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case EaseType.QuartIn: return Pow(t, 4);
            case EaseType.QuartOut: return 1f - Pow(1f - t, 4);
            case EaseType.QuartInOut: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case EaseType.QuintIn: return Pow(t, 5);
            case EaseType.QuintOut: return 1f - Pow(1f - t, 5);
            case EaseType.QuintInOut: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            case EaseType.SineIn: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case EaseType.SineOut: return MathF.Sin(t * MathF.PI / 2f);
            case EaseType.SineInOut: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case EaseType.ExpoIn: return MathF.Pow(2f, 10f * t - 10f);
            case EaseType.ExpoOut: return 1f - MathF.Pow(2f, -10f * t);
            case EaseType.ExpoInOut:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case EaseType.CircIn: return 1f - MathF.Sqrt(1f - t * t);
            case EaseType.CircOut: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case EaseType.CircInOut:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case EaseType.BounceIn: return 1f - OutBounce(1f - t);
            case EaseType.BounceOut: return OutBounce(t);
            case EaseType.BounceInOut:
                // Each half rescales t to run OutBounce over its full range: 0.25 gives (1 -
                // OutBounce(0.5)) / 2 = (1 - 0.765625) / 2, about 0.117.
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case EaseType.BackIn: return BackC3 * t * t * t - BackC1 * t * t;
            case EaseType.BackOut: return 1f + BackC3 * Pow(t - 1f, 3) + BackC1 * Pow(t - 1f, 2);
            case EaseType.BackInOut:
                return t < 0.5f
                    ? Pow(2f * t, 2) * ((BackC2 + 1f) * 2f * t - BackC2) / 2f
                    : (Pow(2f * t - 2f, 2) * ((BackC2 + 1f) * (t * 2f - 2f) + BackC2) + 2f) / 2f;
            case EaseType.ElasticIn:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticC4);
            case EaseType.ElasticOut:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticC4) + 1f;
            case EaseType.ElasticInOut:
                // Both halves meet at 0.5: the sine's argument there is -1.125 * ElasticC5 = -π/2,
                // so each yields 0.5.
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5) / 2f + 1f;
            default: return t;
        }
    }

    /// <summary>Interpolate from <paramref name="from"/> to <paramref name="to"/> along the curve.</summary>
    public static float Interpolate(EaseType type, float from, float to, float t) =>
        t >= 1f ? to : from + (to - from) * Evaluate(type, t);

    /// <summary>A damped spring: overshoots the end a few times with shrinking swings and settles exactly on it.</summary>
    private static float Spring(float t)
    {
        // The factor falls from 1 to 0, shrinking the swings and forcing the end to 1. At t = 2/7
        // the cosine is -1 and the result about 1.51.
        float damp = (1f - t) * (1f - t);
        return 1f - damp * MathF.Cos(3.5f * MathF.PI * t);
    }

    private static float OutBounce(float t)
    {
        // Since n1 is d1 squared, the first parabola reaches 1 at t = 1 / d1. Each later arc is
        // shifted to its own centre and lifted so that it also touches 1 at its edges; the second
        // dips to 0.75 at t = 1.5 / d1.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    private const float BackC1 = 1.70158f;
    private const float BackC2 = BackC1 * 1.525f;
    /// <summary>
    /// Must stay BackC1 + 1, so that BackIn ends at BackC3 - BackC1 = 1 and BackOut starts at 0.
    /// </summary>
    private const float BackC3 = BackC1 + 1f;
    /// <summary>
    /// With t * 10 in the sine, one oscillation spans 0.3 of the progress; ElasticC5 with t * 20
    /// gives 0.225.
    /// </summary>
    private const float ElasticC4 = 2f * MathF.PI / 3f;
    private const float ElasticC5 = 2f * MathF.PI / 4.5f;

    /// <summary>
    /// Multiplies n times, so a negative x keeps its sign for odd n, as BackOut needs with t - 1; n
    /// of 0 gives 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }

    /// <summary>The decaying shake of a punch at progress t: 0 at both ends, largest swing first, in the
    /// direction of the amount.</summary>
    public static float Punch(float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        const float period = 0.3f;
        // The 1 - t factor brings the shake smoothly to 0, since the sine is not at zero when t =
        // 1. Near t = 0.075 the value is about 0.55.
        return MathF.Pow(2f, -10f * t) * MathF.Sin(t * 2f * MathF.PI / period) * (1f - t);
    }
}
