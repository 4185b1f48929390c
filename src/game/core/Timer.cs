using Roomfire.Platform.Core;

namespace Roomfire.Game.Core;

/// <summary>A private countdown polled once per frame on game time; true once each time its period has run out.</summary>
public sealed class Timer
{
    public float time;
    public float counter;
    public bool status;

    public Timer(float time) { this.time = time; counter = time; }

    /// <summary>Advances one frame; true in the first call after the counter reached 0, which also restarts it.</summary>
    public bool Counter()
    {
        if (counter > 0f)
        {
            status = false;
            counter -= Time.deltaTime;
            return false;
        }
        status = true;
        counter = time;
        return true;
    }

    public void ResetTimer() => counter = time;
}
