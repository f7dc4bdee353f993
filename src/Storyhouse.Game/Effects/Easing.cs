/*
 * Each curve is a pure function of one float and keeps no state, so calls may come in any order.
 * TweenExtension.Run picks a curve from the table by its type, feeds it elapsed time over duration
 * and clamps the result; for Linear it skips the lookup. Out forms mirror their In forms, and
 * InOut forms double k so that each half of the range runs a half-height In or Out. No curve
 * checks its input, so callers must keep k within 0..1.
 */
#pragma warning disable IDE1006 // the design's names: interpolation

namespace Storyhouse.Game.Effects;

/// <summary>
/// Easing curves: each family maps progress k in 0..1 to an eased progress, with In, Out and InOut forms
/// (the equations of tween.js, after Robert Penner). <see cref="interpolation"/> finds a curve by
/// <see cref="Type"/>. Back and Elastic overshoot 0..1; a tween clamps what it uses.
/// </summary>
public static class Easing
{
    /// <summary>
    /// A new member also needs an entry in interpolation, because the tween indexes that table and
    /// a missing key throws.
    /// </summary>
    public enum Type
    {
        Linear = -1,
        QuadraticIn = 0,
        QuadraticOut = 1,
        QuadraticInOut = 2,
        CubicIn = 3,
        CubicOut = 4,
        CubicInOut = 5,
        QuarticIn = 6,
        QuarticOut = 7,
        QuarticInOut = 8,
        SinusoidalIn = 9,
        SinusoidalOut = 10,
        SinusoidalInOut = 11,
        ExponentialIn = 12,
        ExponentialOut = 13,
        ExponentialInOut = 14,
        CircularIn = 15,
        CircularOut = 16,
        CircularInOut = 17,
        ElasticIn = 18,
        ElasticOut = 19,
        ElasticInOut = 20,
        BackIn = 21,
        BackOut = 22,
        BackInOut = 23,
        BounceIn = 24,
        BounceOut = 25,
        BounceInOut = 26,
    }

    /// <summary>Every curve by its type, <see cref="Type.Linear"/> included.</summary>
    public static readonly IReadOnlyDictionary<Type, Func<float, float>> interpolation = new Dictionary<Type, Func<float, float>>
    {
        [Type.Linear] = Linear,
        [Type.QuadraticIn] = Quadratic.In,
        [Type.QuadraticOut] = Quadratic.Out,
        [Type.QuadraticInOut] = Quadratic.InOut,
        [Type.CubicIn] = Cubic.In,
        [Type.CubicOut] = Cubic.Out,
        [Type.CubicInOut] = Cubic.InOut,
        [Type.QuarticIn] = Quartic.In,
        [Type.QuarticOut] = Quartic.Out,
        [Type.QuarticInOut] = Quartic.InOut,
        [Type.SinusoidalIn] = Sinusoidal.In,
        [Type.SinusoidalOut] = Sinusoidal.Out,
        [Type.SinusoidalInOut] = Sinusoidal.InOut,
        [Type.ExponentialIn] = Exponential.In,
        [Type.ExponentialOut] = Exponential.Out,
        [Type.ExponentialInOut] = Exponential.InOut,
        [Type.CircularIn] = Circular.In,
        [Type.CircularOut] = Circular.Out,
        [Type.CircularInOut] = Circular.InOut,
        [Type.ElasticIn] = Elastic.In,
        [Type.ElasticOut] = Elastic.Out,
        [Type.ElasticInOut] = Elastic.InOut,
        [Type.BackIn] = Back.In,
        [Type.BackOut] = Back.Out,
        [Type.BackInOut] = Back.InOut,
        [Type.BounceIn] = Bounce.In,
        [Type.BounceOut] = Bounce.Out,
        [Type.BounceInOut] = Bounce.InOut,
    };

    public static float Linear(float k) => k;

    public static class Quadratic
    {
        public static float In(float k) => k * k;

        /// <summary>
        /// Equals 1 - (1 - k)², so 0.5 gives 0.75.
        /// </summary>
        public static float Out(float k) => k * (2f - k);

        public static float InOut(float k)
        {
            // After doubling, 0..1 is the first half and 1..2 the second: 0.25 becomes 0.5 and
            // gives 0.125, while 0.75 becomes 1.5 and gives 0.875.
            k *= 2f;
            if (k < 1f)
                return 0.5f * k * k;
            k -= 1f;
            return -0.5f * (k * (k - 2f) - 1f);
        }
    }

    public static class Cubic
    {
        public static float In(float k) => k * k * k;

        public static float Out(float k)
        {
            // Moves k to -1..0, where the cube keeps its sign and climbs from -1 to 0; adding 1
            // gives 0..1, so 0.5 yields 0.875.
            k -= 1f;
            return k * k * k + 1f;
        }

        public static float InOut(float k)
        {
            k *= 2f;
            if (k < 1f)
                return 0.5f * k * k * k;
            k -= 2f;
            return 0.5f * (k * k * k + 2f);
        }
    }

    public static class Quartic
    {
        public static float In(float k) => k * k * k * k;

        public static float Out(float k)
        {
            k -= 1f;
            // An even power loses the sign of the shifted k, so it is subtracted from 1 here,
            // where the cubic adds.
            return 1f - k * k * k * k;
        }

        public static float InOut(float k)
        {
            k *= 2f;
            if (k < 1f)
                return 0.5f * k * k * k * k;
            k -= 2f;
            return -0.5f * (k * k * k * k - 2f);
        }
    }

    public static class Quintic
    {
        public static float In(float k) => k * k * k * k * k;

        public static float Out(float k)
        {
            k -= 1f;
            return k * k * k * k * k + 1f;
        }

        public static float InOut(float k)
        {
            k *= 2f;
            if (k < 1f)
                return 0.5f * k * k * k * k * k;
            k -= 2f;
            return 0.5f * (k * k * k * k * k + 2f);
        }
    }

    public static class Sinusoidal
    {
        public static float In(float k) => 1f - MathF.Cos(k * MathF.PI / 2f);

        public static float Out(float k) => MathF.Sin(k * MathF.PI / 2f);

        /// <summary>
        /// Half a cosine turn falls from 1 to -1, so the halved difference rises from 0 to 1.
        /// </summary>
        public static float InOut(float k) => 0.5f * (1f - MathF.Cos(MathF.PI * k));
    }

    public static class Exponential
    {
        /// <summary>
        /// The power alone would give 2^-10, about 0.001, at k = 0; the test makes the start exact.
        /// </summary>
        public static float In(float k) => k == 0f ? 0f : MathF.Pow(2f, 10f * (k - 1f));

        public static float Out(float k) => k == 1f ? 1f : 1f - MathF.Pow(2f, -10f * k);

        public static float InOut(float k)
        {
            // Both end tests must precede the doubling, after which k = 1 means the midpoint.
            if (k == 0f)
                return 0f;
            if (k == 1f)
                return 1f;
            k *= 2f;
            if (k < 1f)
                return 0.5f * MathF.Pow(2f, 10f * (k - 1f));
            return 0.5f * (2f - MathF.Pow(2f, -10f * (k - 1f)));
        }
    }

    public static class Circular
    {
        /// <summary>
        /// A quarter circle: 0.6 gives 0.2. Beyond 1 the root's argument turns negative and the
        /// result is NaN.
        /// </summary>
        public static float In(float k) => 1f - MathF.Sqrt(1f - k * k);

        public static float Out(float k)
        {
            k -= 1f;
            return MathF.Sqrt(1f - k * k);
        }

        public static float InOut(float k)
        {
            k *= 2f;
            if (k < 1f)
                return -0.5f * (MathF.Sqrt(1f - k * k) - 1f);
            k -= 2f;
            return 0.5f * (MathF.Sqrt(1f - k * k) + 1f);
        }
    }

    /// <summary>Amplitude 1, period 0.4.</summary>
    public static class Elastic
    {
        /// <summary>
        /// Radians per unit of k, making one full swing every 0.4.
        /// </summary>
        private const float Turn = 2f * MathF.PI / 0.4f;

        public static float In(float k)
        {
            if (k == 0f)
                return 0f;
            if (k == 1f)
                return 1f;
            // The extra 0.1 is a quarter of the period, so the sine is -1 at k = 1 and the curve
            // arrives at 1.
            return -MathF.Pow(2f, 10f * (k - 1f)) * MathF.Sin((k - 1.1f) * Turn);
        }

        public static float Out(float k)
        {
            if (k == 0f)
                return 0f;
            if (k == 1f)
                return 1f;
            // The swing around 1 halves every 0.1: k = 0.2 gives 1.25, k = 0.3 gives about 1.
            return MathF.Pow(2f, -10f * k) * MathF.Sin((k - 0.1f) * Turn) + 1f;
        }

        public static float InOut(float k)
        {
            if (k == 0f)
                return 0f;
            if (k == 1f)
                return 1f;
            k *= 2f;
            if (k < 1f)
                return -0.5f * MathF.Pow(2f, 10f * (k - 1f)) * MathF.Sin((k - 1.1f) * Turn);
            return 0.5f * MathF.Pow(2f, -10f * (k - 1f)) * MathF.Sin((k - 1.1f) * Turn) + 1f;
        }
    }

    public static class Back
    {
        private const float S = 1.70158f;
        /// <summary>
        /// InOut halves the height of each half, so a larger constant is needed to keep the
        /// overshoot near 0.1, as S gives in In and Out.
        /// </summary>
        private const float SInOut = 1.70158f * 1.525f;

        /// <summary>
        /// Negative until k reaches S / (S + 1), about 0.63; a clamped tween stays at its start
        /// value until then.
        /// </summary>
        public static float In(float k) => k * k * ((S + 1f) * k - S);

        public static float Out(float k)
        {
            k -= 1f;
            return k * k * ((S + 1f) * k + S) + 1f;
        }

        public static float InOut(float k)
        {
            k *= 2f;
            if (k < 1f)
                return 0.5f * (k * k * ((SInOut + 1f) * k - SInOut));
            k -= 2f;
            return 0.5f * (k * k * ((SInOut + 1f) * k + SInOut) + 2f);
        }
    }

    public static class Bounce
    {
        public static float In(float k) => 1f - Out(1f - k);

        /// <summary>
        /// Four parabolas that meet at 1. As 7.5625 is 2.75², the first reaches 1 at k = 1 / 2.75;
        /// each later one is shifted to its own lowest point, at 0.75, 0.9375 and 0.984375.
        /// Changing one constant alone opens a jump between arcs.
        /// </summary>
        public static float Out(float k)
        {
            if (k < 1f / 2.75f)
                return 7.5625f * k * k;
            if (k < 2f / 2.75f)
            {
                k -= 1.5f / 2.75f;
                return 7.5625f * k * k + 0.75f;
            }
            if (k < 2.5f / 2.75f)
            {
                k -= 2.25f / 2.75f;
                return 7.5625f * k * k + 0.9375f;
            }
            k -= 2.625f / 2.75f;
            return 7.5625f * k * k + 0.984375f;
        }

        /// <summary>
        /// At k = 0.5 the second branch runs and Out(0) gives exactly 0.5, which joins the halves.
        /// </summary>
        public static float InOut(float k) => k < 0.5f ? In(k * 2f) * 0.5f : Out(k * 2f - 1f) * 0.5f + 0.5f;
    }
}
