namespace Roomfire.Game.Content.Sound;

/// <summary>
/// Loudness (<see cref="Synth.Loudness"/>, dB) each kind of clip is rendered at. The mix is these plus the volume
/// the game plays the clip at: shots and the explosion on top, then tile breaks and cries, pick-up blips, impacts,
/// doors and switches, menu clicks, footsteps, and the computer hums underneath everything. Clips that play at
/// a low volume (the mega-health jingle at 0.3, the hums at 0.3) are rendered louder to make up for it.
/// </summary>
public static class SoundLevels
{
    /// <summary>Gun shots (played at 0.8).</summary>
    public const float Shot = -11f;
    /// <summary>A barrel going up (0.9): the one sound a little above the shots.</summary>
    public const float Explosion = -10f;
    /// <summary>Death cries (1).</summary>
    public const float Cry = -17f;
    /// <summary>Bullets striking bodies and walls (0.7; shotgun pellets 0.35, seven land at once).</summary>
    public const float Impact = -18f;
    /// <summary>Walls cracking and lamps bursting (1).</summary>
    public const float Break = -17f;
    /// <summary>A door sliding (0.8).</summary>
    public const float Door = -18f;
    /// <summary>A wall switch (0.9).</summary>
    public const float Switch = -20f;
    /// <summary>Picking up or changing a gun (0.8).</summary>
    public const float PickUp = -17f;
    /// <summary>The mega-health jingle (played at 0.3).</summary>
    public const float Jingle = -9.5f;
    /// <summary>Menu buttons (0.7).</summary>
    public const float Click = -23f;
    /// <summary>Footsteps (0.6): they play four times a second per walker.</summary>
    public const float Step = -22.5f;
    /// <summary>Computer hums (0.3, looping, often a dozen within earshot).</summary>
    public const float Hum = -22.5f;
}
