namespace Storyhouse.Tools.Tests.SoundGen;

/// <summary>Measurements on rendered samples shared by the synthesis and content tests.</summary>
public static class Signal
{
    /// <summary>How far the loop's last sample jumps to its first, against the largest jump inside the clip.</summary>
    public static (double Seam, double LargestStep) SeamJump(IReadOnlyList<double> s)
    {
        var largest = 0.0;
        for (var i = 1; i < s.Count; i++)
            largest = Math.Max(largest, Math.Abs(s[i] - s[i - 1]));
        return (Math.Abs(s[0] - s[^1]), largest);
    }

    /// <summary>The 99th percentile of sample-to-sample steps: what "an ordinary step" is for this clip.</summary>
    public static double TypicalStep(IReadOnlyList<double> s)
    {
        var steps = new double[s.Count - 1];
        for (var i = 1; i < s.Count; i++)
            steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        return steps[(int)(0.99 * (steps.Length - 1))];
    }

    public static double[] ToDouble(short[] samples) => samples.Select(v => v / 32767.0).ToArray();
}
