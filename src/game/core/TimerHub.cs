/*
 * Counts shared timers down by frame time in Update and raises each one's flag for a single update
 * on expiry.
 */
using Roomfire.Platform.Core;

namespace Roomfire.Game.Core;

/// <summary>Five shared blink timers on the data hub; tiles read their action flags.</summary>
public sealed class TimerHub : Component
{
    public static TimerHub? timerHub;

    public TimerData timer0d5 = new() { timer = 0.5f };
    public TimerData timer1 = new() { timer = 1f };
    public TimerData timer2 = new() { timer = 2f };
    public TimerData timer3 = new() { timer = 3f };
    public TimerData timer5 = new() { timer = 5f };
    public List<TimerData> timers = new();

    public override void Awake() => timerHub = SceneObject.FindWithTag(GameTags.DataHub)?.GetComponent<TimerHub>();

    public override void Start() => timers = new List<TimerData> { timer0d5, timer1, timer2, timer3, timer5 };

    public override void Update()
    {
        foreach (var t in timers)
        {
            // Counters start at 0, so each timer fires on the first update. The reload subtracts
            // nothing: with 0.25 s frames, the 0.5 s timer fires on updates 1, 4 and 7.
            if (t.counter <= 0f)
            {
                t.action = true;
                t.counter = t.timer;
            }
            else
            {
                t.action = false;
                t.counter -= Time.deltaTime;
            }
        }
    }
}
