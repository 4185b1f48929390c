using System.Diagnostics;
using System.Numerics;
using Roomfire.Game.AI;
using Roomfire.Game.Content;
using Roomfire.Game.Core;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Core;

namespace Roomfire.Bench;

/// <summary>
/// What bullets in flight cost, by their number: the game's rifle bullets flying in a closed room of a level with
/// walls and 20 standing characters, at 0, 200 and 1000 bullets. Nobody shoots; a bullet near the room's walls
/// jumps back to its middle outside the timed frame, so none ends and the count holds. The cost of a count is
/// its frame less the frame without bullets.
/// </summary>
public static class BulletsBench
{
    private const int Cols = 72, Rows = 48, Characters = 20;
    private const float Dt = 1f / 60f;
    // The bullets' room, in map cells.
    private const int Room0 = 40, Room1 = 70;

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 1500;
        var level = Level();
        var engine = BenchLevel.Start(level, 11, Dt);
        var cm = CharacterMaster.cm!;
        foreach (var o in cm.enemies.Concat(cm.players))
            GameMaster.SearchCharacter(o.transform)!.gameObject.GetComponent<AIAutoShoot>()!.aiReactTimer = float.MaxValue;
        var map = level.File.Map;
        var gun = GameMaster.gm!.weapons[0];
        var a = map.TileToWorld(Room0, Rows - 2);
        var b = map.TileToWorld(Room1 - 1, 1);
        var min = a + new Vector2(32, 32);
        var max = b - new Vector2(32, 32);
        var rng = new Random(5);
        var flying = new List<SceneObject>();

        // A first pass at the largest count lets the JIT tier up before anything is timed.
        var counts = new[] { 1000, 0, 200, 1000 };
        var medians = new double[counts.Length];
        for (int k = 0; k < counts.Length; k++)
        {
            while (flying.Count > counts[k])
            {
                SceneObject.Destroy(flying[^1]);
                flying.RemoveAt(flying.Count - 1);
            }
            var times = new double[frames];
            for (int i = -frames / 4; i < frames; i++)
            {
                // A bullet lives 3 s: the ended ones are replaced.
                flying.RemoveAll(o => !o.IsAlive());
                foreach (var o in flying)
                {
                    var p = o.transform.Position.XY();
                    if (p.X < min.X || p.Y < min.Y || p.X > max.X || p.Y > max.Y) o.transform.Position = new Vector3((min + max) / 2, 0);
                }
                while (flying.Count < counts[k]) flying.Add(Launch(gun, rng, min, max));
                long t0 = Stopwatch.GetTimestamp();
                engine.Frame(Dt);
                long t1 = Stopwatch.GetTimestamp();
                if (i >= 0) times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            }
            Array.Sort(times);
            medians[k] = times[frames / 2];
            if (k > 0) Console.WriteLine($"bullets: {counts[k],4} in flight ({engine.Physics.ProjectileCount} projectile bodies at the end): {medians[k]:F4} ms/frame median");
        }
        double c200 = medians[2] - medians[1], c1000 = medians[3] - medians[1];
        Console.WriteLine($"bullets: cost of 200 {c200:F4} ms, of 1000 {c1000:F4} ms over the frame without bullets ({medians[1]:F4} ms)");
        Console.WriteLine($"bullets cost ratio 1000/200: {c1000 / Math.Max(c200, 1e-6):F2}");
        return 0;
    }

    private static SceneObject Launch(WeaponsParams gun, Random rng, Vector2 min, Vector2 max)
    {
        var from = new Vector2(min.X + (max.X - min.X) * (float)rng.NextDouble(), min.Y + (max.Y - min.Y) * (float)rng.NextDouble());
        var shot = SceneObject.Instantiate(gun.bullet!, new Vector3(from, 0));
        var p = shot.GetComponent<Projectile>()!;
        p.targetPosition = new Vector3(from + Vec.FromAngle((float)(rng.NextDouble() * 360)) * 100, 0);
        p.bulletSpeed = gun.bulletSpeed;
        p.damage = gun.damage;
        return shot;
    }

    private const string Tuning = """
        [player]
        undead: true
        selectedGun: 0
        [enemy]
        undead: true
        selectedGun: 0
        walkSpeed: 50
        [legend]
        # = wall
        . = floor
        P = floor + player
        e = floor + enemy
        """;

    /// <summary>A hall with pillars for the characters on the left, the closed bullets' room on the right.</summary>
    private static GameLevel Level()
    {
        var rng = new Random(3);
        var enemies = new HashSet<(int, int)>();
        while (enemies.Count < Characters)
        {
            var cell = (c: rng.Next(3, Room0 - 3), r: rng.Next(3, Rows - 3));
            if (cell.c % 6 != 0 || cell.r % 6 != 0) enemies.Add(cell);
        }
        var text = new System.Text.StringBuilder("code: bullets\ntitle: Bullets\n").Append(Tuning).Append("\n[map]\n");
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Cols; c++)
            {
                bool wall = c == 0 || r == 0 || c == Cols - 1 || r == Rows - 1 || c == Room0 - 1 || (c < Room0 && c % 6 == 0 && r % 6 == 0);
                text.Append(wall ? '#' : (c, r) == (20, 24) ? 'P' : enemies.Contains((c, r)) ? 'e' : '.');
            }
            text.Append('\n');
        }
        return BenchLevel.FromText(text.ToString(), "bullets.level");
    }
}
