using BenchmarkDotNet.Attributes;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Bench;

/// <summary>What loading a full-screen picture costs: a 1024 x 1024 SVG rasterised, and the same texels as PNG.</summary>
[MemoryDiagnoser]
public class PictureBench
{
    private static readonly string s_scene = Path.Combine(AppContext.BaseDirectory, "Fixtures", "scene-1024.svg");

    private byte[] _png = [];

    [GlobalSetup]
    public void Setup() => _png = PictureDecoder.DecodeSvg(s_scene).EncodePng();

    [Benchmark(Baseline = true)]
    public PixelImage DecodeSvg1024() => PictureDecoder.DecodeSvg(s_scene);

    [Benchmark]
    public PixelImage DecodePng1024() => PictureDecoder.DecodePng(_png);
}
