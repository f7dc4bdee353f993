namespace Storyhouse.SoundGen.Recipes;

/// <summary>
/// A value that moves through its points in equal steps over a voice's held time ("880->440",
/// "500->800->450"); geometric steps suit pitch and cut-off, linear ones everything else.
/// </summary>
public sealed class Curve
{
    private readonly double[] _points;

    public Curve(IReadOnlyList<double> points, bool geometric)
    {
        if (points.Count == 0)
            throw new ArgumentException("a curve needs at least one point", nameof(points));
        _points = points.ToArray();
        Geometric = geometric && _points.All(p => p > 0);
    }

    public static Curve Constant(double value) => new([value], geometric: false);

    public IReadOnlyList<double> Points => _points;
    public bool Geometric { get; }
    public bool IsConstant => _points.Length == 1;
    public double First => _points[0];

    public Curve Scaled(double factor) => new(_points.Select(p => p * factor).ToArray(), Geometric);

    public Curve WithGeometric(bool geometric) => new(_points, geometric);

    /// <summary>Value at <paramref name="progress"/> in 0..1 (clamped).</summary>
    public double At(double progress)
    {
        if (_points.Length == 1)
            return _points[0];
        var x = Math.Clamp(progress, 0, 1) * (_points.Length - 1);
        var i = Math.Min((int)x, _points.Length - 2);
        var f = x - i;
        var a = _points[i];
        var b = _points[i + 1];
        return Geometric ? a * Math.Pow(b / a, f) : a + (b - a) * f;
    }
}
