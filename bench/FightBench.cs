using System.Diagnostics;
using System.Numerics;
using Roomfire.Game.AI;
using Roomfire.Game.Content.Levels;
using Roomfire.Game.Core;
using Roomfire.Game.Weapons;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;

namespace Roomfire.Bench;

/// <summary>
/// A headless frame of a busy fight: the game's own templates in a level of 3000 wall tiles, 40 enemies with
/// their AI (half of them in the player's hall, shooting), 200 bullets in flight. Nobody dies (both sides
/// undead, unlimited ammunition), so every frame is as busy as the first. The bench keeps the bullet count
/// at 200 outside the timed frame, in a closed range room where they fly back and forth without hitting.
/// A second pass holds everybody's fire with no bullet left in flight (the quiet frame: the same 40 enemies
/// thinking, looking and walking). Each pass first warms up for some seconds, so the timed frames run the
/// JIT's optimised code (the count of methods compiled while timing says whether it had settled).
/// </summary>
public static class FightBench
{
    private const int Enemies = 40, Bullets = 200, WallTiles = 3000;
    private const int Cols = 110, Rows = 64;
    private const float Dt = 1f / 60f;
    // The range room, in map cells (column, row from the top).
    private const int RangeCol0 = 84, RangeCol1 = 106, RangeRow0 = 4, RangeRow1 = 26;

    public static int Run(string[] args)
    {
        // `fight level FILE`: the fight as a level file, for the window (`roomfire --level FILE`): both sides undead
        // with endless ammunition, so the fight never ends.
        int at = Array.IndexOf(args, "level");
        if (at >= 0 && at + 1 < args.Length)
        {
            File.WriteAllText(args[at + 1], LevelText(out int w));
            Console.WriteLine($"fight: wrote {args[at + 1]} ({w} wall tiles, {Enemies} enemies)");
            return 0;
        }
        int frames = args.Skip(1).Select(a => int.TryParse(a, out var n) ? n : 0).FirstOrDefault(n => n > 0, 3000);
        int warmup = Math.Max(1000, frames / 2);
        var level = BenchLevel.FromText(LevelText(out int walls), "fight.level");
        var engine = BenchLevel.Start(level, 7, Dt);
        var cm = CharacterMaster.cm!;
        var range = new Range(level.File.Map);

        using var sampler = args.Contains("alloc") ? new AllocationSampler() : null;
        int objectsBefore = engine.ObjectCount;
        var fight = Measure(engine, range, warmup, frames, topUp: true, sampler);
        sampler?.Print(frames);
        Console.WriteLine($"fight: {objectsBefore} scene objects before the warm-up, {engine.ObjectCount} after the timed frames ({engine.PooledObjectCount} pooled), {engine.Rendering.Decals.Count} marks");
        // Hold fire: everybody still looks, turns, patrols and searches; only the bench's bullets fly.
        foreach (var s in AllSight(cm)) s.aiReactTimer = float.MaxValue;
        // The reaction countdown refills only on a frame without sight: take the player out of view once.
        var player = GameMaster.SearchCharacter(cm.players[0].transform)!;
        var stand = player.Position;
        player.Position = At(level.File.Map, 2, 2);
        engine.Frame(Dt);
        player.Position = stand;
        // Holding fire with the bench's bullets still flying: what the flight alone costs (fight minus this is
        // the shooting: shots, hits, effects).
        var flight = Measure(engine, range, warmup / 2, frames, topUp: true);
        // The quiet frame has no bullet at all: those in flight run out (3 s) before the warm-up ends.
        using var quietSampler = args.Contains("alloc") ? new AllocationSampler() : null;
        var quiet = Measure(engine, range, warmup, frames, topUp: false, quietSampler);
        if (quietSampler != null) { Console.WriteLine("quiet:"); quietSampler.Print(frames); }
        Console.WriteLine($"fight: {walls} wall tiles, {cm.enemies.Count} enemies, {cm.players.Count} player, {Bullets} bullets in flight; {frames} frames of {Dt * 1000:F2} ms after {warmup} warm-up frames and at least {WarmSeconds} s");
        Console.WriteLine($"fight: {fight.Seen:F1} enemies seeing the player on average, {fight.Shots:F1} more bullets in flight after a frame than before it (net of hits)");
        Console.WriteLine($"fight:      median {fight.Median:F4} ms, p99 {fight.P99:F4} ms, {fight.BytesMean:F0} bytes allocated per frame (mean; shots, hits and effects included), median {fight.BytesMedian:F0}; {fight.Compiled} methods compiled while timing");
        Console.WriteLine($"hold fire:  median {flight.Median:F4} ms, p99 {flight.P99:F4} ms, {flight.BytesMean:F0} bytes allocated per frame (mean), {Bullets} bench bullets in flight, nobody shooting");
        Console.WriteLine($"quiet:      median {quiet.Median:F4} ms, p99 {quiet.P99:F4} ms, {quiet.BytesMean:F0} bytes allocated per frame (mean), {quiet.InFlight} bullets in flight; {quiet.Compiled} methods compiled while timing");
        Console.WriteLine($"fight ms/frame median: {fight.Median:F4}");
        Console.WriteLine($"quiet ms/frame median: {quiet.Median:F4}");
        Console.WriteLine($"fight bytes/frame: {fight.BytesMean:F0}");
        return 0;
    }

    /// <summary>Least wall-clock time of each warm-up, so the JIT's tiering (call counts, then a background compile) is done.</summary>
    private const double WarmSeconds = 4;

    private readonly record struct Result(double Median, double P99, double BytesMean, double BytesMedian, double Seen, double Shots, long Compiled, int InFlight);

    private static Result Measure(Engine engine, Range range, int warmup, int frames, bool topUp, AllocationSampler? sampler = null)
    {
        var times = new double[frames];
        var bytes = new double[frames];
        double tick = 1000.0 / Stopwatch.Frequency;
        long seen = 0, shots = 0;
        var cm = CharacterMaster.cm!;
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < warmup || warm.Elapsed.TotalSeconds < WarmSeconds; i++)
        {
            if (topUp) range.TopUp();
            engine.Frame(Dt);
        }
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        for (int i = 0; i < frames; i++)
        {
            int before = topUp ? range.TopUp() : 0;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            if (sampler != null) sampler.On = true;
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(Dt);
            long t1 = Stopwatch.GetTimestamp();
            if (sampler != null) sampler.On = false;
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            times[i] = (t1 - t0) * tick;
            bytes[i] = a1 - a0;
            if (topUp) shots += Math.Max(0, range.CountInFlight() - before);
            foreach (var e in cm.enemies)
                if (e.IsAlive() && GameMaster.SearchCharacter(e.transform)!.gameObject.GetComponent<AIAutoShoot>()!.seeing) seen++;
        }
        return new Result(Percentile(times, 0.5), Percentile(times, 0.99), bytes.Average(), Percentile(bytes, 0.5),
            seen / (double)frames, shots / (double)frames, System.Runtime.JitInfo.GetCompiledMethodCount() - compiled, range.CountInFlight());
    }

    private static IEnumerable<AIAutoShoot> AllSight(CharacterMaster cm) =>
        cm.enemies.Concat(cm.players).Where(o => o.IsAlive()).Select(o => GameMaster.SearchCharacter(o.transform)!.gameObject.GetComponent<AIAutoShoot>()!);

    private static double Percentile(double[] v, double p)
    {
        var c = (double[])v.Clone();
        Array.Sort(c);
        return c.Length == 0 ? 0 : c[Math.Min(c.Length - 1, (int)(c.Length * p))];
    }

    private const string Tuning = """
        [player]
        undead: true
        unlimitedAmmo: true
        selectedGun: 0
        shootReactTimer: 0.1
        characterRotateSpeed: 8
        visibilityDist: 300
        reactDist: 400
        runSpeed: 160
        walkSpeed: 60
        [enemy]
        undead: true
        unlimitedAmmo: true
        selectedGun: -1
        characterAccuracy: 6
        shootReactTimer: 0.4
        characterRotateSpeed: 8
        visibilityDist: 300
        reactDist: 400
        runSpeed: 140
        walkSpeed: 50
        [enemyAI]
        patrolDistMin: 64
        patrolDistMax: 192
        patrolWaitMin: 0.5
        patrolWaitMax: 2
        patrolTouchDist: 24
        stopBeforeReactDist: 80
        loseTimer: 4
        shokeTimer: 0.3
        [legend]
        # = wall
        . = floor
        P = floor + player
        e = floor + enemy
        b = wall breakable=true color=purple health=60
        L = wall light=dots palette=set5 timer=0.5 flare=true
        c = wall pc=2
        """;

    private static string LevelText(out int walls)
    {
        var tiles = Layout(out walls, out var player, out var enemies);
        var text = new System.Text.StringBuilder("code: fight\ntitle: Fight\n").Append(Tuning).Append("\n[map]\n");
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Cols; c++)
                text.Append((c, r) == player ? 'P' : enemies.Contains((c, r)) ? 'e' : tiles[c, r] ? WallChar(c, r) : '.');
            text.Append('\n');
        }
        text.Append(LevelObjects);
        return text.ToString();
    }

    // The level objects in play: the pillars break, one wall in seven of the grid is lit, one in thirteen a
    // computer; lamps, keys and packs lie about the hall (away from the fighters).
    private static char WallChar(int c, int r)
    {
        bool grid = c == 0 || r == 0 || c == Cols - 1 || r == Rows - 1 || c % 21 == 0 || r % 16 == 0 || InRange((c, r));
        if (!grid) return 'b';
        if (InRange((c, r))) return '#';
        return (c + r) % 13 == 0 ? 'c' : (c + r) % 7 == 0 ? 'L' : '#';
    }

    private static readonly string LevelObjects = "[objects]\n" + string.Concat(Enumerable.Range(0, 12).Select(i =>
        $"lamp at {24 + i * 3},{18 + (i % 2) * 27}\n" + (i % 3 == 0 ? $"key red at {24 + i * 3},{19 + (i % 2) * 25}\n" : $"pack mega at {24 + i * 3},{19 + (i % 2) * 25}\n")));

    /// <summary>
    /// Rooms of 20 x 16 cells joined by doorways, a hall in the middle for the fight, the range room top right,
    /// and pillars until the level has exactly 3000 wall tiles.
    /// </summary>
    private static bool[,] Layout(out int walls, out (int col, int row) playerCell, out List<(int col, int row)> enemyCells)
    {
        var tiles = new bool[Cols, Rows];
        for (int c = 0; c < Cols; c++)
            for (int r = 0; r < Rows; r++)
            {
                bool border = c == 0 || r == 0 || c == Cols - 1 || r == Rows - 1;
                bool grid = (c % 21 == 0 && (r % 16) is < 7 or > 9) || (r % 16 == 0 && (c % 21) is < 9 or > 12);
                tiles[c, r] = border || grid;
            }
        // The hall: two rooms' width, open inside.
        for (int c = 22; c < 62; c++)
            for (int r = 17; r < 47; r++) tiles[c, r] = false;
        // The range: closed all round.
        for (int c = RangeCol0 - 1; c <= RangeCol1 + 1; c++)
            for (int r = RangeRow0 - 1; r <= RangeRow1 + 1; r++)
                tiles[c, r] = c < RangeCol0 || c > RangeCol1 || r < RangeRow0 || r > RangeRow1;

        var player = playerCell = (col: 42, row: 32);
        var enemies = enemyCells = new List<(int col, int row)>();
        var rng = new Random(3);
        // Half in the hall around the player, within sight; half patrolling the other rooms.
        while (enemies.Count < Enemies / 2)
        {
            double a = rng.NextDouble() * Math.PI * 2, d = 4 + rng.NextDouble() * 4.5;
            var cell = (col: player.col + (int)Math.Round(Math.Cos(a) * d), row: player.row + (int)Math.Round(Math.Sin(a) * d));
            if (!enemies.Contains(cell)) enemies.Add(cell);
        }
        while (enemies.Count < Enemies)
        {
            var cell = (col: rng.Next(2, Cols - 2), row: rng.Next(2, Rows - 2));
            if (tiles[cell.col, cell.row] || InHall(cell) || InRange(cell) || enemies.Contains(cell)) continue;
            enemies.Add(cell);
        }
        walls = Count(tiles);
        while (walls < WallTiles)
        {
            var cell = (col: rng.Next(2, Cols - 2), row: rng.Next(2, Rows - 2));
            if (tiles[cell.col, cell.row] || InHall(cell) || InRange(cell)) continue;
            if (enemies.Any(e => Math.Abs(e.col - cell.col) <= 1 && Math.Abs(e.row - cell.row) <= 1)) continue;
            // Keep the doorways open.
            if (cell.col % 21 is 0 or 1 or 20 || cell.row % 16 is 0 or 1 or 15) continue;
            tiles[cell.col, cell.row] = true;
            walls++;
        }
        return tiles;
    }

    private static Vector3 At(LevelMap map, int col, int row)
    {
        var w = map.TileToWorld(col, row);
        return new Vector3(w.X, w.Y, 0);
    }

    private static bool InHall((int col, int row) c) => c.col >= 21 && c.col <= 62 && c.row >= 16 && c.row <= 47;
    private static bool InRange((int col, int row) c) => c.col >= RangeCol0 - 1 && c.col <= RangeCol1 + 1 && c.row >= RangeRow0 - 1 && c.row <= RangeRow1 + 1;

    private static int Count(bool[,] tiles)
    {
        int n = 0;
        foreach (var wall in tiles) if (wall) n++;
        return n;
    }

    /// <summary>The bench's own bullets: the rifle's projectile, launched and kept inside the range room.</summary>
    private sealed class Range
    {
        private readonly SceneObject bullet;
        private readonly WeaponsParams gun;
        private readonly Vector2 min, max, centre;
        // Handles: bullets are pooled, so one of ours that ended may fly again as somebody's shot.
        private readonly List<Handle<SceneObject>> mine = new();
        private readonly Random rng = new(5);

        public Range(LevelMap map)
        {
            gun = GameMaster.gm!.weapons[0];
            bullet = gun.bullet ?? FallbackBullet();
            var a = At(map, RangeCol0, RangeRow1).XY();
            var b = At(map, RangeCol1, RangeRow0).XY();
            // A margin of a tile from the walls: a frame's flight is 15 units.
            min = a + new Vector2(32, 32);
            max = b - new Vector2(32, 32);
            centre = (a + b) / 2;
        }

        public int CountInFlight() => SceneObject.FindGameObjectsWithTag(GameTags.Bullet).Count;

        /// <summary>Back to 200 in flight; bench bullets near the range's walls jump back to its middle.</summary>
        public int TopUp()
        {
            mine.RemoveAll(h => !h.IsAlive());
            foreach (var h in mine)
            {
                var o = h.Target!;
                var p = o.transform.Position.XY();
                if (p.X < min.X || p.Y < min.Y || p.X > max.X || p.Y > max.Y) o.transform.Position = new Vector3(centre, 0);
            }
            int inFlight = CountInFlight();
            for (int i = inFlight; i < Bullets; i++)
            {
                var from = new Vector2(Lerp(min.X, max.X), Lerp(min.Y, max.Y));
                var shot = SceneObject.Instantiate(bullet, new Vector3(from, 0));
                var p = shot.GetComponent<Projectile>();
                if (p != null)
                {
                    float ang = (float)(rng.NextDouble() * 360);
                    p.targetPosition = new Vector3(from + Vec.FromAngle(ang) * 100, 0);
                    p.isPlayer = false;
                    p.bulletSpeed = gun.bulletSpeed;
                    p.damage = gun.damage;
                    p.accuracy = 0;
                }
                mine.Add(shot);
            }
            return CountInFlight();
        }

        private float Lerp(float a, float b) => a + (b - a) * (float)rng.NextDouble();

        private static SceneObject FallbackBullet()
        {
            var o = SceneObject.CreateTemplate("bullet");
            o.Tag = GameTags.Bullet;
            o.Layer = GameTags.LayerBullet;
            var rb = o.AddComponent<Rigidbody2D>();
            rb.isBullet = true;
            var c = o.AddComponent<CircleCollider2D>();
            c.radius = 2;
            c.isTrigger = true;
            o.AddComponent<Projectile>();
            return o;
        }
    }
}
