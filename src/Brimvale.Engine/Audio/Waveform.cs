namespace Brimvale.Engine.Audio;

/// <summary>Shapes of the periodic tones <see cref="Synth"/> makes.</summary>
public enum Waveform { Sine, Square, Triangle, Saw }
