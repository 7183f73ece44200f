namespace Varnholt.Desktop.Audio;

/// <summary>Oscillator shapes; square and saw are band-limited so high notes do not alias into hiss.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
}
