namespace Roomfire.Game.Core;

/// <summary>A shared periodic pulse: <see cref="action"/> is true for one hub frame per period.</summary>
public sealed class TimerData
{
    public float timer;
    public float counter;
    public bool action;
}
