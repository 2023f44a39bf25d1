namespace Wisp.Engine.Audio;

/// <summary>Running state of one synthesised sound: its one-pole filters and its oscillator's phase.</summary>
public sealed class SynthState
{
    private float _lp;
    private float _lp2;
    private float _hpIn;
    private float _hpOut;
    private float _phase;

    /// <summary>One-pole low-pass; <paramref name="k"/> in 0..1, higher lets more through.</summary>
    public float Lowpass(float x, float k)
    {
        _lp += (x - _lp) * Math.Clamp(k, 0f, 1f);
        return _lp;
    }

    /// <summary>A second, independent one-pole low-pass (for a band: low-pass one way, subtract another).</summary>
    public float Lowpass2(float x, float k)
    {
        _lp2 += (x - _lp2) * Math.Clamp(k, 0f, 1f);
        return _lp2;
    }

    /// <summary>One-pole high-pass; <paramref name="k"/> in 0..1, higher keeps more of the lows.</summary>
    public float Highpass(float x, float k)
    {
        _hpOut = k * (_hpOut + x - _hpIn);
        _hpIn = x;
        return _hpOut;
    }

    /// <summary>Advances an oscillator at a changing frequency; returns its phase in radians.</summary>
    public float Advance(float frequency)
    {
        _phase += SoundSynth.Tau * frequency / SoundSynth.SampleRate;
        if (_phase > SoundSynth.Tau) _phase -= SoundSynth.Tau;
        return _phase;
    }
}
