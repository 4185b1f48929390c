/*
 * Picks the curve AudioSystem.Falloff uses to fade gain with distance.
 */
namespace Roomfire.Platform.Audio;

/// <summary>
/// At distance 2, range 1 to 500, Logarithmic gives 0.5, Linear about 0.998.
/// </summary>
public enum AudioRolloffMode { Logarithmic, Linear }
