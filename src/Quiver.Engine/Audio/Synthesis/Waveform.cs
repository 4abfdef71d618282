namespace Quiver.Engine.Audio.Synthesis;

/// <summary>The shape of one oscillator's cycle. Noise has no cycle: its frequency is ignored and filters shape it.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}
