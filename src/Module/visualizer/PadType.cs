namespace Quirelle.Module.Visualizer;

/// <summary>How a pad reshapes its rings from the waveform.</summary>
public enum PadType
{
    Ripple = 0,
    DampWave = 1,
    Wave = 2,
    Bounce = 3,
}
