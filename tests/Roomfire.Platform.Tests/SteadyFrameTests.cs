using System.Numerics;
using Roomfire.Platform.Audio;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Roomfire.Platform.Rendering;
using Xunit;
using static Roomfire.Platform.Tests.PhysicsKit;

namespace Roomfire.Platform.Tests;

/// <summary>
/// A busy frame that creates and removes nothing must allocate nothing in the engine: hooks, physics steps with
/// contact stays, rays long and short, moving hierarchies, sprites, repeating calls and a playing sound. No
/// triggers: Aether's own overlap test for a trigger pair allocates a little on every step (not ours to change).
/// </summary>
public class SteadyFrameTests
{
    private sealed class Walker : Component
    {
        public float phase;
        public int stays, hits, ticks;
        private Rigidbody2D? rb;
        private Transform? arm;

        public override void Start()
        {
            rb = GetComponent<Rigidbody2D>();
            arm = transform.Find("arm");
            InvokeRepeating(nameof(Tick), 0.1f, 0.1f);
        }

        public override void FixedUpdate()
        {
            // Round and round with a period of one second: after the first lap every pair has been met once.
            phase += Time.fixedDeltaTime * MathF.Tau;
            if (rb != null) rb.velocity = new Vector2(MathF.Cos(phase), MathF.Sin(phase)) * 60f;
        }

        public override void Update()
        {
            if (arm != null) arm.LocalRotation += 90f * Time.deltaTime;
            var from = transform.Position.XY();
            // A long ray and a short one, as sight and feelers are.
            if (Physics2D.Raycast(from, new Vector2(1, 0.1f), 99999f)) hits++;
            if (Physics2D.Raycast(from, new Vector2(0, -1), 24f)) hits++;
        }

        public override void OnCollisionStay2D(Collision2D collision) => stays++;

        private void Tick() => ticks++;
    }

    private static readonly Sprite Dot = new("dot", 1, 1, new[] { 0xffffffffu });

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var e = TestEngine.Create();
        Box("far wall", new Vector2(3000, 0), new Vector2(64, 4000));
        Box("floor", new Vector2(0, -400), new Vector2(4000, 64));
        var walkers = new List<Walker>();
        for (int i = 0; i < 20; i++)
        {
            // Pairs side by side: the two of a pair push each other (contact stays) as they go round.
            var o = Box("walker" + i, new Vector2(-200 + (i / 2) * 45, (i % 2) * 15), new Vector2(16, 16), body: BodyType.Dynamic);
            o.AddComponent<SpriteRenderer>().sprite = Dot;
            // A turning child with a sprite and a collider on a child that follows the body.
            var arm = o.AddChild("arm");
            arm.transform.LocalPosition = new Vector3(10, 0, 0);
            arm.AddComponent<SpriteRenderer>().sprite = Dot;
            var foot = o.AddChild("foot");
            foot.transform.LocalPosition = new Vector3(0, -6, 0);
            foot.AddComponent<BoxCollider2D>().size = new Vector2(6, 6);
            walkers.Add(o.AddComponent<Walker>());
        }
        var hum = new SceneObject("hum").AddComponent<AudioSource>();
        hum.clip = new AudioClip("hum", new short[4410], 44100);
        hum.loop = true;
        hum.Play();

        for (int i = 0; i < 120; i++) e.Frame(1f / 60f);
        int stays = walkers.Sum(w => w.stays), hits = walkers.Sum(w => w.hits), ticks = walkers.Sum(w => w.ticks);
        // Four windows of half a second (see Allocations.Fewest).
        long fewest = Allocations.Fewest(() => { for (int i = 0; i < 30; i++) e.Frame(1f / 60f); });

        // The frames did their work...
        Assert.True(walkers.Sum(w => w.stays) > stays + 500);
        Assert.True(walkers.Sum(w => w.hits) > hits + 2000);
        Assert.True(walkers.Sum(w => w.ticks) > ticks + 300);
        // ...and kept no garbage.
        Assert.Equal(0, fewest);
    }
}
