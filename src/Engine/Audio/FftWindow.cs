namespace Quirelle.Engine.Audio;

/// <summary>The window applied to output samples before a spectrum is taken (values are stored in documents by number too).</summary>
public enum FftWindow
{
    Rectangular = 0,
    Triangle = 1,
    Hamming = 2,
    Hann = 3,
    Blackman = 4,
    BlackmanHarris = 5,
}
