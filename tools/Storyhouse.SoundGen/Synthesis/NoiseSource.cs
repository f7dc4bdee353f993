using Storyhouse.SoundGen.Recipes;

namespace Storyhouse.SoundGen.Synthesis;

/// <summary>Seeded noise of one colour, roughly within -1..1.</summary>
public sealed class NoiseSource(NoiseColor color, ulong seed, double density, int sampleRate)
{
    private readonly Rng _rng = new(seed);
    private double _b0, _b1, _b2, _b3, _b4, _b5, _b6;
    private double _brown;
    private double _crackle;

    public double Next()
    {
        switch (color)
        {
            case NoiseColor.White:
                return _rng.NextSigned();
            case NoiseColor.Pink:
            {
                // Paul Kellet's economy filter: -3 dB per octave within half a dB
                var w = _rng.NextSigned();
                _b0 = 0.99886 * _b0 + w * 0.0555179;
                _b1 = 0.99332 * _b1 + w * 0.0750759;
                _b2 = 0.96900 * _b2 + w * 0.1538520;
                _b3 = 0.86650 * _b3 + w * 0.3104856;
                _b4 = 0.55000 * _b4 + w * 0.5329522;
                _b5 = -0.7616 * _b5 - w * 0.0168980;
                var pink = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + w * 0.5362;
                _b6 = w * 0.115926;
                return pink * 0.2;
            }
            case NoiseColor.Brown:
            {
                // leaky integration keeps it from wandering off
                _brown = 0.995 * _brown + _rng.NextSigned() * 0.1;
                return _brown * 0.9;
            }
            default:
            {
                // a click now and then, each a short decaying spike of random size and sign
                _crackle *= 0.6;
                if (_rng.NextDouble() < density / sampleRate)
                    _crackle += _rng.NextSigned() * (0.3 + 0.7 * _rng.NextDouble());
                return _crackle;
            }
        }
    }
}
