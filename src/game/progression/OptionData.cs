namespace Roomfire.Game.Progression;

/// <summary>The content of the settings file.</summary>
public sealed class OptionData
{
    /// <summary>True means the sound is on (not paused).</summary>
    public bool soundPause;
    /// <summary>0 easy, 1 normal, 2 hard; stored only.</summary>
    public int difficulty;
    /// <summary>Always written false; never read.</summary>
    public bool isFirstTime;
}
