namespace Railhorn.Desktop.Audio.Synth;

/// <summary>A xorshift generator: the same seed gives the same sound on every machine.</summary>
internal sealed class Noise(uint seed)
{
    private uint _s = seed == 0 ? 1u : seed;
    public float Next()
    {
        _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
        return (_s & 0xffffff) / (float)0x800000 - 1f;
    }
}
