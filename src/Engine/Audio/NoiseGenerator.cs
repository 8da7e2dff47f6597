namespace Engine;

/// <summary>
/// Seeded white or pink noise in about -1..1. Our own generator (xorshift), not System.Random, so a
/// recipe renders the same samples on every runtime and machine.
/// </summary>
internal struct NoiseGenerator
{
    private uint _state;
    private readonly bool _pink;
    private double _b0, _b1, _b2, _b3, _b4, _b5, _b6;

    public NoiseGenerator(uint seed, bool pink)
    {
        // Spread nearby seeds apart and never start at 0 (xorshift would stay there).
        uint s = seed * 0x9E3779B9u + 0x7F4A7C15u;
        s ^= s >> 16;
        s *= 0x85EBCA6Bu;
        s ^= s >> 13;
        _state = s == 0 ? 0x6D2B79F5u : s;
        _pink = pink;
    }

    public double Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        double white = x / 2147483648.0 - 1.0;
        if (!_pink) return white;

        // Paul Kellet's filter: -3 dB per octave within 0.05 dB above 9 Hz at 44.1 kHz.
        _b0 = 0.99886 * _b0 + white * 0.0555179;
        _b1 = 0.99332 * _b1 + white * 0.0750759;
        _b2 = 0.96900 * _b2 + white * 0.1538520;
        _b3 = 0.86650 * _b3 + white * 0.3104856;
        _b4 = 0.55000 * _b4 + white * 0.5329522;
        _b5 = -0.7616 * _b5 - white * 0.0168980;
        double pink = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + white * 0.5362;
        _b6 = white * 0.115926;
        return pink * 0.11;
    }
}
