/*
 * Builds one level layout from a fixed seed, gives it to an engine-backed scene and a raw Aether
 * scene, and compares their step and ray times. In each iteration Drive first feeds both scenes
 * velocities, bullet placements and ray directions outside the timed region, then Step and
 * CastRays run under the clock. The scenes draw from separate generators with equal seeds, so they
 * stay in lockstep only while both consume the same number of random values in the same order.
 * Lengths are in engine units, which the raw scene divides by 32.
 */
using System.Diagnostics;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Category = nkast.Aether.Physics2D.Dynamics.Category;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Roomfire.Bench;

/// <summary>
/// One physics step plus 40 ray casts of a level-sized scene, through the engine and through raw Aether with the
/// same bodies. Both worlds get the same inputs and stay identical; only the step and the rays are timed.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Tiles plus Characters must stay within the 128 x 128 = 16,384 cells: MakeSetup keeps drawing
    /// until it finds a free cell and would loop forever on a full map.
    /// </summary>
    private const int Tiles = 3000, Characters = 40, Bullets = 200, Rays = 40;
    private const int MapCells = 128;
    private const float Cell = 32f, MapSize = MapCells * Cell;
    /// <summary>
    /// At 0.02 s per step a character moves 3 units and a bullet 18; a ray reaches 320 units, or 10
    /// cells.
    /// </summary>
    private const float Dt = 0.02f, CharacterSpeed = 150f, BulletSpeed = 900f, RayLength = 320f;
    private const int BulletLayer = 8, CharacterLayer = 9, WallLayer = 10;

    /// <summary>
    /// Both scenes only read these arrays, so one Setup can build the two of them.
    /// </summary>
    private readonly record struct Setup(Vector2[] Tiles, Vector2[] CharPos, Vector2[] BulletPos, Vector2[] BulletVel);

    public static int Run(string[] args)
    {
        // args[0] is the benchmark's name, so the count is args[1]; a missing, unparsable, zero or
        // negative one gives 3000.
        int iterations = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 3000;
        // 3000 iterations get 300 of warm-up, 1000 get the minimum of 200.
        int warmup = Math.Max(200, iterations / 10);
        var setup = MakeSetup(new Random(7));

        var eng = new EngineScene(setup);
        var raw = new RawScene(setup);
        // Same inputs on both sides: velocity changes, wrap-around and ray directions.
        var rngE = new Random(11);
        var rngR = new Random(11);

        var engineTimes = new double[iterations];
        var rawTimes = new double[iterations];
        var engineRayTimes = new double[iterations];
        var rawRayTimes = new double[iterations];
        long allocated = 0, rawAllocated = 0;
        // Milliseconds per Stopwatch tick.
        double tick = 1000.0 / Stopwatch.Frequency;
        int hitsE = 0, hitsR = 0;

        // Negative i is warm-up: its times and allocations are dropped, but its ray hits still
        // count in the printed totals.
        for (int i = -warmup; i < iterations; i++)
        {
            eng.Drive(i, rngE);
            raw.Drive(i, rngR);
            // Alternate which side runs first so cache and clock effects fall on both.
            bool engineFirst = (i & 1) == 0;
            if (!engineFirst) Measure(raw, i);
            // The allocation counter is read outside the two timestamps, so its cost stays out of
            // the times. It covers this thread only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            eng.Step();
            long t1 = Stopwatch.GetTimestamp();
            hitsE += eng.CastRays();
            long t2 = Stopwatch.GetTimestamp();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (i >= 0)
            {
                engineTimes[i] = (t2 - t0) * tick;
                engineRayTimes[i] = (t2 - t1) * tick;
                allocated += after - before;
            }
            if (engineFirst) Measure(raw, i);
        }

        // Raw counterpart of the engine block in the loop above. A change to what is timed must be
        // made in both, or the printed ratio compares different work.
        void Measure(RawScene r, int i)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            r.Step();
            long t1 = Stopwatch.GetTimestamp();
            hitsR += r.CastRays();
            long t2 = Stopwatch.GetTimestamp();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (i >= 0) { rawTimes[i] = (t2 - t0) * tick; rawRayTimes[i] = (t2 - t1) * tick; rawAllocated += after - before; }
        }

        double me = Median(engineTimes), mr = Median(rawTimes);
        Console.WriteLine($"physics: {Tiles} static tiles, {Characters} characters, {Bullets} trigger bullets, {Rays} rays; {iterations} iterations after {warmup} warm-up");
        Console.WriteLine($"engine step+rays median: {me:F4} ms (rays {Median(engineRayTimes):F4} ms), {allocated / (double)iterations:F0} bytes allocated per step");
        Console.WriteLine($"raw    step+rays median: {mr:F4} ms (rays {Median(rawRayTimes):F4} ms), {rawAllocated / (double)iterations:F0} bytes allocated per step");
        Console.WriteLine($"touching pairs at end: {eng.Overlaps}, ray hits engine {hitsE} raw {hitsR}, positions {(eng.SameAs(raw) ? "identical" : "DIFFER")}");
        Console.WriteLine($"ratio engine/raw: {me / mr:F2}");
        return 0;
    }

    private static double Median(double[] v)
    {
        // Sorts a copy, so the caller's array keeps its iteration order. An even count takes the
        // upper middle value: index 1500 of 3000.
        var c = (double[])v.Clone();
        Array.Sort(c);
        return c.Length == 0 ? 0 : c[c.Length / 2];
    }

    private static Setup MakeSetup(Random rng)
    {
        var used = new bool[MapCells, MapCells];
        var tiles = new Vector2[Tiles];
        // Border walls first, then scattered wall pieces inside.
        int t = 0;
        // The four sides share corners (i = 0 yields cell (0, 0) twice), so the used check leaves
        // 4 x 128 - 4 = 508 border tiles and 2492 to scatter.
        for (int i = 0; i < MapCells && t < Tiles; i++)
        {
            foreach (var (x, y) in new[] { (i, 0), (i, MapCells - 1), (0, i), (MapCells - 1, i) })
                if (!used[x, y] && t < Tiles) { used[x, y] = true; tiles[t++] = CellCenter(x, y); }
        }
        while (t < Tiles)
        {
            // The upper bound of Next is exclusive, so x and y run from 1 to 126, inside the
            // border.
            int x = rng.Next(1, MapCells - 1), y = rng.Next(1, MapCells - 1);
            if (used[x, y]) continue;
            used[x, y] = true;
            tiles[t++] = CellCenter(x, y);
        }
        var chars = new Vector2[Characters];
        // i advances only when a free cell is found, so characters start neither in a wall nor in
        // each other's cell.
        for (int i = 0; i < Characters;)
        {
            int x = rng.Next(1, MapCells - 1), y = rng.Next(1, MapCells - 1);
            if (used[x, y]) continue;
            used[x, y] = true;
            chars[i++] = CellCenter(x, y);
        }
        var bullets = new Vector2[Bullets];
        var vel = new Vector2[Bullets];
        for (int i = 0; i < Bullets; i++)
        {
            // Not checked against the used cells, so a bullet may start over a wall.
            bullets[i] = new Vector2(rng.Next(64, (int)MapSize - 64), rng.Next(64, (int)MapSize - 64));
            vel[i] = Direction(rng) * BulletSpeed;
        }
        return new Setup(tiles, chars, bullets, vel);
    }

    private static Vector2 CellCenter(int x, int y) => new(x * Cell + Cell / 2, y * Cell + Cell / 2);

    private static Vector2 Direction(Random rng)
    {
        float a = (float)(rng.NextDouble() * Math.PI * 2);
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>
    /// The margin of 40 lies 8 units inside the border wall's inner face. Bullets return at 64 or
    /// more, so one flying outward at 18 units a step is still inside after the next step (64 - 18
    /// = 46).
    /// </summary>
    private static bool OutOfMap(Vector2 p) => p.X < 40 || p.Y < 40 || p.X > MapSize - 40 || p.Y > MapSize - 40;

    /// <summary>Inputs shared by both scenes: new character velocities every 25 steps, bullets leaving the map return.</summary>
    private static void DriveCommon(int step, Random rng, int bullets, Func<int, Vector2> bulletPos, Action<int, Vector2> placeBullet,
        Action<int, Vector2> setCharVelocity)
    {
        // The remainder is also 0 for negative multiples such as -300. If the warm-up is no
        // multiple of 25, characters get their first velocity at the next one.
        if (step % 25 == 0)
            for (int i = 0; i < Characters; i++) setCharVelocity(i, Direction(rng) * CharacterSpeed);
        // Two values are drawn for each bullet outside the map and none for the rest, so scenes
        // that disagreed on one bullet would receive different inputs from then on.
        for (int i = 0; i < bullets; i++)
            if (OutOfMap(bulletPos(i)))
                placeBullet(i, new Vector2(rng.Next(64, (int)MapSize - 64), rng.Next(64, (int)MapSize - 64)));
    }

    private sealed class EngineScene
    {
        private readonly Engine engine;
        private readonly Rigidbody2D[] chars = new Rigidbody2D[Characters];
        private readonly SceneObject[] bullets = new SceneObject[Bullets];
        private readonly Vector2[] rayDirs = new Vector2[Rays];

        public EngineScene(Setup s)
        {
            engine = new Engine(1);
            engine.Physics.QueriesStartInColliders = false;
            // Must match the mask in RawScene, which takes the bullet layer out of what bullets
            // collide with.
            engine.Physics.IgnoreLayerCollision(BulletLayer, BulletLayer, true);
            foreach (var p in s.Tiles)
            {
                var o = new SceneObject("wall") { Layer = WallLayer };
                o.transform.Position = new Vector3(p, 0);
                o.AddComponent<BoxCollider2D>().size = new Vector2(Cell, Cell);
            }
            for (int i = 0; i < Characters; i++)
            {
                var o = new SceneObject("character") { Layer = CharacterLayer };
                o.transform.Position = new Vector3(s.CharPos[i], 0);
                var rb = o.AddComponent<Rigidbody2D>();
                rb.freezeRotation = true;
                o.AddComponent<CircleCollider2D>().radius = 10;
                chars[i] = rb;
            }
            for (int i = 0; i < Bullets; i++)
            {
                var o = new SceneObject("bullet") { Layer = BulletLayer };
                o.transform.Position = new Vector3(s.BulletPos[i], 0);
                var rb = o.AddComponent<Rigidbody2D>();
                rb.velocity = s.BulletVel[i];
                var c = o.AddComponent<CircleCollider2D>();
                c.radius = 2;
                c.isTrigger = true;
                bullets[i] = o;
            }
        }

        public int Overlaps => engine.Physics.OverlapCount;

        public void Drive(int step, Random rng)
        {
            DriveCommon(step, rng, Bullets, i => bullets[i].transform.Position.XY(),
                (i, p) => bullets[i].transform.Position = new Vector3(p, 0), (i, v) => chars[i].velocity = v);
            // Drawn here so that random numbers and trigonometry stay out of the timed CastRays.
            for (int i = 0; i < Rays; i++) rayDirs[i] = Direction(rng);
        }

        public void Step() => engine.Physics.Step(Dt);

        public int CastRays()
        {
            int hits = 0;
            // Each ray starts at a character's centre; the remainder reuses characters if Rays
            // ever exceeds Characters.
            for (int i = 0; i < Rays; i++)
                if (engine.Physics.Raycast(chars[i % Characters].position, rayDirs[i], RayLength, -1)) hits++;
            return hits;
        }

        /// <summary>
        /// Compares characters only, within 0.001 units, so "identical" in the report is a
        /// tolerance and says nothing of bullets.
        /// </summary>
        public bool SameAs(RawScene raw)
        {
            for (int i = 0; i < Characters; i++)
                if (Vector2.Distance(chars[i].position, raw.CharPosition(i)) > 1e-3f) return false;
            return true;
        }
    }

    private sealed class RawScene
    {
        /// <summary>
        /// Without gravity, bodies move only by the velocities set on them and by contacts.
        /// </summary>
        private readonly AWorld world = new(AVec.Zero);
        private readonly ABody[] chars = new ABody[Characters];
        private readonly ABody[] bullets = new ABody[Bullets];
        private readonly Vector2[] rayDirs = new Vector2[Rays];
        private readonly nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate callback;
        /// <summary>
        /// Written by the callback during a cast and read by CastRays afterwards.
        /// </summary>
        private AFixture? best;

        public RawScene(Setup s)
        {
            // One 32-unit cell becomes one Aether unit, hence the tile half-extents of 0.5 below.
            const float u = 1f / 32f;
            // A bullet's mask has every bit but bit 8; other layers collide with everything.
            int mask(int layer) => layer == BulletLayer ? -1 & ~(1 << BulletLayer) : -1;
            foreach (var p in s.Tiles)
            {
                var b = world.CreateBody(new AVec(p.X * u, p.Y * u), 0f, ABodyType.Static);
                var f = b.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(0.5f, 0.5f, AVec.Zero, 0f), 1f));
                Filter(f, WallLayer, mask(WallLayer));
            }
            for (int i = 0; i < Characters; i++)
            {
                var b = world.CreateBody(new AVec(s.CharPos[i].X * u, s.CharPos[i].Y * u), 0f, ABodyType.Dynamic);
                b.FixedRotation = true;
                // Keeps slow or resting bodies simulated, so the load does not fall during the
                // run.
                b.SleepingAllowed = false;
                var f = b.CreateFixture(new CircleShape(10 * u, 1f));
                Filter(f, CharacterLayer, mask(CharacterLayer));
                // Set after the fixture, because attaching a shape with density recomputes the
                // body's mass.
                b.Mass = 1f;
                chars[i] = b;
            }
            for (int i = 0; i < Bullets; i++)
            {
                var b = world.CreateBody(new AVec(s.BulletPos[i].X * u, s.BulletPos[i].Y * u), 0f, ABodyType.Dynamic);
                b.SleepingAllowed = false;
                b.FixedRotation = true;
                b.LinearVelocity = new AVec(s.BulletVel[i].X * u, s.BulletVel[i].Y * u);
                var f = b.CreateFixture(new CircleShape(2 * u, 1f));
                f.IsSensor = true;
                Filter(f, BulletLayer, mask(BulletLayer));
                b.Mass = 1f;
                bullets[i] = b;
            }
            // Returning the fraction clips the ray to this hit, so later reports can only be
            // nearer and the last one stored is the closest. One delegate serves all casts, which
            // avoids allocating one per ray.
            callback = (f, p, n, fraction) => { best = f; return fraction; };
        }

        private static void Filter(AFixture f, int layer, int collidesWith)
        {
            f.Friction = 0f;
            f.Restitution = 0f;
            // Each layer is one category bit: layer 8 becomes 256.
            f.CollisionCategories = (Category)(1 << layer);
            f.CollidesWith = (Category)collidesWith;
        }

        public Vector2 CharPosition(int i) => new(chars[i].Position.X * 32f, chars[i].Position.Y * 32f);

        public void Drive(int step, Random rng)
        {
            // Positions are scaled back to engine units so both scenes apply the same map bounds.
            // SetTransform leaves the velocity alone, so a returned bullet flies on as before.
            DriveCommon(step, rng, Bullets, i => new Vector2(bullets[i].Position.X * 32f, bullets[i].Position.Y * 32f),
                (i, p) => bullets[i].SetTransform(new AVec(p.X / 32f, p.Y / 32f), 0f),
                (i, v) => chars[i].LinearVelocity = new AVec(v.X / 32f, v.Y / 32f));
            for (int i = 0; i < Rays; i++) rayDirs[i] = Direction(rng);
        }

        public void Step() => world.Step(Dt);

        public int CastRays()
        {
            int hits = 0;
            for (int i = 0; i < Rays; i++)
            {
                var from = chars[i % Characters].Position;
                var d = rayDirs[i];
                var to = new AVec(from.X + d.X * RayLength / 32f, from.Y + d.Y * RayLength / 32f);
                // Cleared per ray, since the callback is not called on a miss and the previous hit
                // would be counted again.
                best = null;
                world.RayCast(callback, from, to);
                if (best != null) hits++;
            }
            return hits;
        }
    }
}
