namespace Roomfire.Game.Content.Sound;

/// <summary>Waveforms of one cycle. Phase is in cycles (any real number; only the fraction counts).</summary>
public enum Wave { Sine, Square, Saw, Triangle }
