using Roomfire.Platform;

namespace Roomfire.Game;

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

/// <summary>A shared periodic pulse: <see cref="action"/> is true for one hub frame per period.</summary>
public sealed class TimerData
{
    public float timer;
    public float counter;
    public bool action;
}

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
