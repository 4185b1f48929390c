using System.Diagnostics;
using System.Numerics;
using Roomfire.Game.AI;
using Roomfire.Game.Characters;
using Roomfire.Game.Content;
using Roomfire.Game.Content.Levels;
using Roomfire.Game.Core;
using Roomfire.Game.LevelObjects;
using Roomfire.Game.Progression;
using Roomfire.Game.Spawning;
using Roomfire.Game.UI;
using Roomfire.Game.Weapons;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Roomfire.Platform.Physics;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Bot;

/// <summary>
/// The autoplayer: plays the running level through the player's own inputs (<see cref="BotControls"/>). It knows
/// the level file (map, doors, switches, breakable walls, where guards stand at the start) as a player who has
/// played it before, and reads only what the screen shows of the live game: characters in view, doors open or
/// shut, switch lights, pick-ups lying, its own health and ammunition, "STAGE CLEAR". The automatic aim does its
/// shooting; it aims by hand (Q and the pointer) only to shoot a wall or a locked door out of its way. It lives
/// on an object kept across scene loads and thinks in its late frame step, so its input lands at the next frame.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Frames between two path searches while nothing forces one.</summary>
    public const int ReplanFrames = 20;

    // Extra path costs of tiles that are in the way until something is done about them (a step is 10).
    private const int DoorWayCost = 2, SwitchDoorCost = 120, BreakWallCost = 60, BreakDoorCost = 160;
    /// <summary>How close to a wall or door it stands to shoot it out (world units).</summary>
    private const float BreachRange = 80f;

    [NoCopy] public IReadOnlyList<GameLevel> levels = Array.Empty<GameLevel>();
    /// <summary>Headless: ask the engine to stop once the level it started in is clear.</summary>
    public bool quitWhenCleared;
    /// <summary>Leave a cleared level with R (the window plays on through the levels).</summary>
    public bool leaveCleared = true;
    /// <summary>Start the game from the splash screen as a player does (not in the attract mode, which is the splash's).</summary>
    public bool startFromSplash = true;
    [NoCopy] private float splashSince;

    /// <summary>The first level played: it was cleared, and at which game time (seconds).</summary>
    public bool cleared;
    public float clearedAt;
    public string? firstLevel;

    [NoCopy] private BotControls? controls;
    [NoCopy] private string? scene;
    [NoCopy] private GameLevel? level;
    [NoCopy] private BotGrid? grid;
    [NoCopy] private float levelStart;
    [NoCopy] private CharacterMaster? sceneHub;
    [NoCopy] private float deadSince = -1f;

    // What the level holds, linked to the live objects once.
    private sealed class DoorInfo { public OpenDoor door = null!; public Transform?[] halves = new Transform?[2]; public int[] tiles = new int[2]; public bool noSwitch; }
    private sealed class SwitchInfo { public SwitchOn sw = null!; public Vector2 at; public int tries; public float lastUse = -10f; }
    [NoCopy] private readonly List<DoorInfo> doors = new();
    [NoCopy] private readonly List<SwitchInfo> switches = new();
    [NoCopy] private TileDestroy?[] walls = Array.Empty<TileDestroy?>();
    [NoCopy] private int[] doorAt = Array.Empty<int>();
    [NoCopy] private readonly List<(Transform t, int tile)> barrels = new();
    [NoCopy] private readonly List<Pack> packs = new();
    [NoCopy] private bool linked;

    // What it has seen.
    [NoCopy] private readonly Dictionary<SceneObject, Vector2> lastSeen = new();
    [NoCopy] private readonly List<Vector2> guardPosts = new();
    [NoCopy] private bool[] seen = Array.Empty<bool>();
    [NoCopy] private readonly List<SceneObject> toForget = new();
    [NoCopy] private readonly List<Vector2> threats = new();
    // Walls and doors it shot at for long without breaking them.
    [NoCopy] private readonly HashSet<int> hardened = new();
    [NoCopy] private int breachTile = -1;
    [NoCopy] private float breachShooting;

    // The plan.
    private enum Act { None, Walk, Breach, UseSwitch }
    [NoCopy] private Act act;
    [NoCopy] private readonly List<int> path = new();
    [NoCopy] private int pathIndex;
    [NoCopy] private int pathEnd;
    [NoCopy] private int obstacle = -1;
    [NoCopy] private SwitchInfo? pendingSwitch;
    [NoCopy] private int framesToPlan;
    [NoCopy] private Vector2 stuckFrom;
    [NoCopy] private int stuckFrames;
    [NoCopy] private int nudgeFrames;
    [NoCopy] private Vector2 nudge;
    [NoCopy] private float lastLeave = -10f;
    [NoCopy] private Transform? playerRoot;
    // Hurt: it falls back out of sight until health has grown back.
    [NoCopy] private bool retreating;
    [NoCopy] private int lastHealth;
    [NoCopy] private float lastContact = -100f;
    private const float HoldSeconds = 2.5f;
    // The gun it is after, when it stepped onto it, and guns that gave nothing when it stood on them.
    [NoCopy] private SceneObject? pickUp;
    // The exact spot it is after (a pick-up need not lie on a tile centre); null for a tile.
    [NoCopy] private Vector2? goalPoint;
    [NoCopy] private float onPickUpSince = -1f;
    [NoCopy] private readonly HashSet<SceneObject> passedBy = new();
    // Where it swapped guns lately: the gun it dropped there is not worth going back for at once.
    [NoCopy] private readonly List<(Vector2 at, float time)> swaps = new();
    // Its own dice: the game's shared generator stays untouched, so a recorded run replays without the bot.
    [NoCopy] private readonly Random random = new(12345);

    /// <summary>Its own thinking: total milliseconds, frames it thought in, the slowest frame (for the benchmark).</summary>
    public double ThinkMs { get; private set; }
    public int ThinkFrames { get; private set; }
    public double WorstMs { get; private set; }
    /// <summary>The slowest plan (path search and goal choice), and the one-off linking to the level's objects.</summary>
    public double WorstPlanMs { get; private set; }
    public double LinkMs { get; private set; }

    /// <summary>Path searches run so far (for the benchmark and tests).</summary>
    public int Searches { get; private set; }
    /// <summary>What it is doing, for the eye in the window and for tests.</summary>
    public string Doing => act.ToString();

    public override void Awake() => controls = new BotControls(Engine.Current.Input);

    /// <summary>Starts the autoplayer on an object kept across scene loads; it plays whatever level is running.</summary>
    public static AutoPlayer Attach(IReadOnlyList<GameLevel> levels, bool quitWhenCleared)
    {
        var o = new SceneObject("autoplayer");
        SceneObject.DontDestroyOnLoad(o);
        var bot = o.AddComponent<AutoPlayer>();
        bot.levels = levels;
        bot.quitWhenCleared = quitWhenCleared;
        return bot;
    }

    /// <summary>What a headless run's summary adds.</summary>
    public IEnumerable<KeyValuePair<string, object?>> Summary()
    {
        yield return new("cleared", cleared);
        yield return new("clearedAt", cleared ? MathF.Round(clearedAt, 2) : null);
    }

    public override void LateUpdate()
    {
        if (controls == null) return;
        if (Time.timeScale == 0f)
        {
            controls.LetGo();
            if (level != null) Retry();
            return;
        }
        // A new scene, or the same one loaded again (a retry): the hubs are new.
        var hub = CharacterMaster.cm;
        if (Scenes.ActiveName != scene || (hub.IsAlive() && hub != sceneHub)) { EnterScene(Scenes.ActiveName); sceneHub = hub.IsAlive() ? hub : null; }
        if (level == null || grid == null)
        {
            controls.LetGo();
            // On the splash screen a player presses Space to go on.
            if (startFromSplash && scene == SplashScene.Name && Time.realtimeSinceStartup - splashSince > 2f)
            {
                splashSince = Time.realtimeSinceStartup;
                controls.Tap(Key.Space);
                controls.Flush();
            }
            return;
        }
        long t0 = Stopwatch.GetTimestamp();
        Think();
        controls.Flush();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        ThinkMs += ms;
        ThinkFrames++;
        if (ms > WorstMs) WorstMs = ms;
    }

    /// <summary>Whether a key down seen now may be its own tap (taps land one frame later).</summary>
    public bool Pressed(Key k) => controls != null && controls.LastTap == k && controls.FramesSinceTap <= 3;
    /// <summary>It holds the pointer, or let go of it a moment ago.</summary>
    public bool UsesPointer => controls != null && (controls.PointerHeld || controls.FramesSincePointer <= 3);

    /// <summary>Stops playing: every key, the stick and the pointer are let go.</summary>
    public void Stop()
    {
        controls?.LetGo();
        enabled = false;
    }

    private void EnterScene(string name)
    {
        scene = name;
        level = levels.FirstOrDefault(l => l.Code == name);
        grid = level == null ? null : new BotGrid(level.File.Map);
        firstLevel ??= level?.Code;
        levelStart = Time.time;
        splashSince = Time.realtimeSinceStartup;
        linked = false;
        doors.Clear(); switches.Clear(); barrels.Clear(); packs.Clear();
        lastSeen.Clear(); guardPosts.Clear(); passedBy.Clear(); swaps.Clear(); pickUp = null; hardened.Clear(); breachTile = -1;
        act = Act.None; path.Clear(); pendingSwitch = null; obstacle = -1; retreating = false;
        playerRoot = null;
        controls?.LetGo();
        if (grid == null) return;
        seen = new bool[grid.Width * grid.Height];
        walls = new TileDestroy?[grid.Width * grid.Height];
        doorAt = new int[grid.Width * grid.Height];
        foreach (var o in level!.File.OfType("enemy")) guardPosts.Add(o.World);
    }

    // ---- links to the live level (once, in the first frame that has a player) ----

    private void Link()
    {
        linked = true;
        Array.Fill(doorAt, -1);
        var g = grid!;
        foreach (var o in Engine.Current.Objects)
        {
            if (!o.ActiveInHierarchy && o.GetComponent<Pack>() == null) continue;
            if (o.GetComponent<OpenDoor>() is { } d)
            {
                var info = new DoorInfo { door = d };
                info.halves[0] = d.DoorRight; info.halves[1] = d.DoorLeft;
                for (int h = 0; h < 2; h++)
                {
                    info.tiles[h] = info.halves[h].IsAlive() ? g.TileAt(info.halves[h]!.Position.XY()) : -1;
                    if (info.tiles[h] >= 0) doorAt[info.tiles[h]] = doors.Count;
                }
                doors.Add(info);
            }
            else if (o.GetComponent<SwitchOn>() is { } s) switches.Add(new SwitchInfo { sw = s, at = o.transform.Position.XY() });
            else if (o.GetComponent<TileDestroy>() is { } t && !t.doorVer && !t.doorHor)
            {
                var p = o.transform.Position.XY();
                // A double tile's centre lies between its two tiles.
                foreach (var q in t.x2hor ? new[] { p - new Vector2(16, 0), p + new Vector2(16, 0) }
                         : t.x2ver ? new[] { p - new Vector2(0, 16), p + new Vector2(0, 16) } : new[] { p })
                {
                    int i = g.TileAt(q);
                    if (i >= 0 && g.breakable[i]) walls[i] = t;
                }
            }
            else if (o.GetComponent<Pack>() is { } pk) packs.Add(pk);
        }
        foreach (var b in SceneObject.FindGameObjectsWithTag(GameTags.Explosive))
            barrels.Add((b.transform, g.TileAt(b.transform.Position.XY())));
    }

    // ---- each frame ----

    private void Think()
    {
        var g = grid!;
        var cm = CharacterMaster.cm;
        var me = Player();
        if (me == null || !cm.IsAlive())
        {
            if (Trace && playerRoot != null) Console.Error.WriteLine($"{Time.time:F1} DIED retreating={retreating} act={act} threats={lastSeen.Count}");
            playerRoot = null;
            controls!.LetGo();
            Retry();
            return;
        }
        deadSince = -1f;
        if (!linked)
        {
            long l0 = Stopwatch.GetTimestamp();
            Link();
            LinkMs = Stopwatch.GetElapsedTime(l0).TotalMilliseconds;
        }
        if (me != playerRoot) { playerRoot = me; act = Act.None; framesToPlan = 0; }
        var pos = me.Position.XY();

        if (IsClear(cm!))
        {
            if (firstLevel == level!.Code && !cleared) { cleared = true; clearedAt = Time.time; }
            controls!.Steer(Vector2.Zero);
            controls.ReleasePointer();
            if (quitWhenCleared && cleared) { Engine.Current.Quit(); return; }
            if (leaveCleared && Time.time - lastLeave > 1f) { lastLeave = Time.time; controls.Tap(Key.R); }
            return;
        }

        var data = me.gameObject.GetComponent<CharacterData>();
        if (data != null)
        {
            var h = data.charData;
            // Hurt by someone its aim does not answer (the nearest enemy stands behind a wall), or badly hurt: take cover.
            bool hit = h.curHealth < lastHealth;
            int before = lastHealth;
            lastHealth = h.curHealth;
            bool answering = me.gameObject.GetComponent<AIAutoShoot>()?.seeing == true;
            if (Trace && hit) Console.Error.WriteLine($"{Time.time:F2} hit {before}->{h.curHealth} answering={answering} retreating={retreating} act={act} view={ThreatsInView()}");
            if (retreating && h.curHealth >= h.maxHealth * 0.95f) { retreating = false; framesToPlan = 0; }
            else if (!retreating && ThreatsInView() && (h.curHealth < h.maxHealth * 0.6f || (hit && !answering)))
            { retreating = true; framesToPlan = 0; }
        }
        if (framesToPlan % 5 == 0) Look(cm!);
        if (--framesToPlan <= 0 || BlockerGone())
        {
            Look(cm!);
            long p0 = Stopwatch.GetTimestamp();
            Plan(me, pos);
            double planMs = Stopwatch.GetElapsedTime(p0).TotalMilliseconds;
            if (planMs > WorstPlanMs) WorstPlanMs = planMs;
            framesToPlan = ReplanFrames;
        }
        Perform(me, pos);
    }

    /// <summary>No lives left, the restart window is up: a player starts the level again (after a breath).</summary>
    private void Retry()
    {
        var rs = Respawner.respawner;
        var window = TouchButtons.btns.IsAlive() ? TouchButtons.btns!.restartWindow : null;
        bool over = (rs.IsAlive() && rs!.playerLives <= 0) || (window.IsAlive() && window!.ActiveInHierarchy);
        if (!over) { deadSince = -1f; return; }
        float now = Time.realtimeSinceStartup;
        if (deadSince < 0) deadSince = now;
        if (now - deadSince < 2.5f) return;
        deadSince = now;
        controls!.Tap(UICtrl.RestartKey);
        controls.Flush();
    }

    /// <summary>Rounds left as the status shows them; -1 with unlimited ammunition or no gun.</summary>
    private int Ammo()
    {
        var w = playerRoot?.gameObject.GetComponent<Weapon>();
        return w == null || w.unlimited ? -1 : w.weaponData.curAmmo;
    }

    /// <summary>The player's character root, or null while there is none alive.</summary>
    private static Transform? Player()
    {
        var cm = CharacterMaster.cm;
        if (!cm.IsAlive() || cm!.players.Count == 0) return null;
        var graphics = cm.players[0];
        var root = graphics.IsAlive() ? GameMaster.SearchCharacter(graphics.transform) : null;
        var data = root?.gameObject.GetComponent<CharacterData>();
        return data != null && data.isAllive ? root : null;
    }

    private bool IsClear(CharacterMaster cm)
    {
        var load = LoadNextLevel.load;
        if (load.IsAlive() && load!.messageOn) return true;
        return cm.enemies.Count == 0 && Time.time - levelStart > 1f;
    }

    // ---- looking: what the screen shows ----

    private (Vector2 min, Vector2 max) View()
    {
        var cam = Camera.main;
        if (cam == null) return (Vector2.Zero, Vector2.Zero);
        float hh = cam.VisibleHalfHeight;
        float hw = hh * Math.Max(1, cam.pixelWidth) / Math.Max(1, cam.pixelHeight);
        var c = cam.transform.Position.XY();
        return (c - new Vector2(hw, hh), c + new Vector2(hw, hh));
    }

    private static bool Inside((Vector2 min, Vector2 max) v, Vector2 p)
        => p.X >= v.min.X && p.Y >= v.min.Y && p.X <= v.max.X && p.Y <= v.max.Y;

    /// <summary>
    /// On screen, or in the open within the player's sight: the view is wider than tall, and the automatic aim
    /// (with its tracers and the markers of chasing enemies) fights beyond its top and bottom edges.
    /// </summary>
    private bool Sees((Vector2 min, Vector2 max) view, Vector2 p)
    {
        if (Inside(view, p)) return true;
        if (playerRoot == null) return false;
        var me = playerRoot.Position.XY();
        return Vector2.Distance(me, p) < level!.Tuning.player.visibilityDist && grid!.Clear(me, p, DoorWayCost);
    }

    private void Look(CharacterMaster cm)
    {
        var g = grid!;
        var view = View();
        // Tiles in view are seen; a guard post in view with nobody there is empty now.
        var a = g.Map.WorldToTile(view.min);
        var b = g.Map.WorldToTile(view.max);
        int c0 = Math.Max(0, (int)MathF.Ceiling(a.X)), c1 = Math.Min(g.Width - 1, (int)MathF.Floor(b.X));
        int r0 = Math.Max(0, (int)MathF.Ceiling(b.Y)), r1 = Math.Min(g.Height - 1, (int)MathF.Floor(a.Y));
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++) seen[g.Index(c, r)] = true;

        foreach (var e in cm.enemies)
            if (e.IsAlive() && Sees(view, e.transform.Position.XY())) lastSeen[e] = e.transform.Position.XY();
        toForget.Clear();
        foreach (var (e, at) in lastSeen)
            if (!e.IsAlive() || !e.ActiveInHierarchy || (Inside(view, at) && !Sees(view, e.transform.Position.XY()))) toForget.Add(e);
        foreach (var e in toForget) lastSeen.Remove(e);
        guardPosts.RemoveAll(p => Inside(view, p));
    }

    private bool ThreatsInView()
    {
        var view = View();
        foreach (var (e, _) in lastSeen) if (e.IsAlive() && Sees(view, e.transform.Position.XY())) return true;
        return false;
    }

    /// <summary>The nearest reached floor tile that no enemy in view can see, at some distance from all of them; -1 if none.</summary>
    private int Shelter()
    {
        var g = grid!;
        var view = View();
        threats.Clear();
        foreach (var (e, _) in lastSeen)
            if (e.IsAlive() && Sees(view, e.transform.Position.XY())) threats.Add(e.transform.Position.XY());
        if (threats.Count == 0) return -1;
        // Near it and far from them: the nearer of two covers wins unless the other is much farther from the enemy.
        int n = Math.Min(g.SettledCount, 600), best = -1;
        float bestScore = float.MaxValue;
        for (int k = 0; k < n; k++)
        {
            int i = g.Settled(k);
            if (g.cost[i] != 0) continue;
            var c = g.Centre(i);
            float nearest = float.MaxValue;
            bool safe = true;
            foreach (var t in threats)
            {
                float d = Vector2.Distance(t, c);
                nearest = MathF.Min(nearest, d);
                if (d < 160f || g.Clear(t, c)) { safe = false; break; }
            }
            if (!safe) continue;
            float score = g.Distance(i) / (float)BotGrid.Step * LevelMap.TileSize - 1.5f * MathF.Min(nearest, 400f);
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }

    // ---- planning ----

    private bool BlockerGone()
    {
        if (obstacle < 0) return false;
        return grid!.cost[obstacle] > 0 && TileCost(obstacle) == 0;
    }

    private void Costs()
    {
        var g = grid!;
        // Without a round left, or after shooting at it for long in vain, nothing is shot out of the way.
        bool canShoot = Ammo() != 0;
        for (int i = 0; i < g.cost.Length; i++)
        {
            int c = TileCost(i);
            if ((c == BreakWallCost || c == BreakDoorCost) && (!canShoot || hardened.Contains(i))) c = BotGrid.Blocked;
            g.cost[i] = c;
        }
        foreach (var (t, tile) in barrels)
            if (tile >= 0 && t.IsAlive() && t.gameObject.ActiveInHierarchy) g.cost[tile] = BotGrid.Blocked;
    }

    private int TileCost(int i)
    {
        var g = grid!;
        if (doorAt[i] >= 0)
        {
            var d = doors[doorAt[i]];
            int h = d.tiles[0] == i ? 0 : 1;
            if (!d.door.IsAlive() || !d.halves[h].IsAlive() || !HalfStands(d.halves[h]!)) return 0;
            if (d.door.isActive || d.door.IsOpen) return DoorWayCost;
            return !d.noSwitch && SwitchFor(d) != null ? SwitchDoorCost : BreakDoorCost;
        }
        switch (g.kind[i])
        {
            case MapTileKind.Floor: return 0;
            case MapTileKind.Wall:
                if (!g.breakable[i]) return BotGrid.Blocked;
                var w = walls[i];
                return w.IsAlive() && WallStands(w!) ? BreakWallCost : 0;
            default: return BotGrid.Blocked;
        }
    }

    private static bool WallStands(TileDestroy w) => w.gameObject.GetComponent<BoxCollider2D>() is { } box ? box.enabled : w.gameObject.ActiveInHierarchy;
    private static bool HalfStands(Transform half) => half.gameObject.ActiveInHierarchy && (half.gameObject.GetComponent<BoxCollider2D>()?.enabled ?? true);

    /// <summary>A switch whose next use makes the door usable, still working by hand.</summary>
    private SwitchInfo? SwitchFor(DoorInfo d)
    {
        foreach (var s in switches)
            if (s.sw.IsAlive() && s.sw.gameObject.ActiveInHierarchy && s.sw.Work && s.tries < 4 && s.sw.doors.Contains(d.door)) return s;
        return null;
    }

    private void Plan(Transform me, Vector2 pos)
    {
        var g = grid!;
        Costs();
        int start = g.TileAt(pos);
        g.Flood(start);
        Searches++;
        int goal = retreating ? Shelter() : -1;
        if (goal < 0) goal = ChooseGoal(me);
        if (Trace && act == Act.Breach && obstacle >= 0) Console.Error.WriteLine($"   breach {g.Col(obstacle)},{g.Row(obstacle)} door={doorAt[obstacle]} cost={g.cost[obstacle]} dist={Vector2.Distance(pos, ObstaclePoint(obstacle)):F0} clear={LineTo(pos, ObstaclePoint(obstacle), obstacle)} point={ObstaclePoint(obstacle)} pathEnd={pathEnd}");
        if (Trace) Console.Error.WriteLine($"{Time.time:F1} {act} pick={pickUp?.Name} hp={me.gameObject.GetComponent<CharacterData>()?.charData.curHealth} ammo={me.gameObject.GetComponent<Weapon>()?.weaponData.curAmmo}/{me.gameObject.GetComponent<Weapon>()?.weaponData.maxAmmo} at {g.Col(start)},{g.Row(start)} goal {(goal < 0 ? "-" : $"{g.Col(goal)},{g.Row(goal)}")} seen {lastSeen.Count} posts {guardPosts.Count} enemies {CharacterMaster.cm!.enemies.Count} " + string.Join(" ", CharacterMaster.cm!.enemies.Select(e => { var t = g.TileAt(e.transform.Position.XY()); return $"[{g.Col(t)},{g.Row(t)} d={g.Distance(t)}]"; })));
        pendingSwitch = null;
        act = Act.None;
        obstacle = -1;
        for (int attempt = 0; attempt < 4 && goal >= 0; attempt++)
        {
            if (!g.PathTo(goal, path)) return;
            pathIndex = 0;
            pathEnd = path.Count;
            int k = path.FindIndex(i => g.cost[i] > DoorWayCost);
            if (k < 0) { act = pendingSwitch != null ? Act.UseSwitch : Act.Walk; return; }
            int tile = path[k];
            if (doorAt[tile] >= 0 && g.cost[tile] == SwitchDoorCost)
            {
                var d = doors[doorAt[tile]];
                var s = SwitchFor(d)!;
                int near = Approach(s);
                // The switch stands behind its own door (or nowhere to be reached): shoot the door instead.
                if (near < 0 || PathCrosses(near, d))
                {
                    d.noSwitch = true;
                    Costs();
                    g.Flood(start);
                    Searches++;
                    continue;
                }
                pendingSwitch = s;
                goal = near;
                continue;
            }
            obstacle = tile;
            pathEnd = k;
            act = Act.Breach;
            return;
        }
    }

    private static readonly bool Trace = Environment.GetEnvironmentVariable("ROOMFIRE_BOT_TRACE") == "1";

    private bool PathCrosses(int goal, DoorInfo d)
    {
        var g = grid!;
        var tmp = new List<int>();
        if (!g.PathTo(goal, tmp)) return true;
        foreach (var i in tmp) if (doorAt[i] >= 0 && doors[doorAt[i]] == d) return true;
        return false;
    }

    /// <summary>The nearest reached floor tile from which the switch is in reach, or -1.</summary>
    private int Approach(SwitchInfo s)
    {
        var g = grid!;
        int best = -1, bestD = BotGrid.Blocked;
        int t = g.TileAt(s.at);
        if (t < 0) return -1;
        int c = g.Col(t), r = g.Row(t);
        for (int dr = -1; dr <= 1; dr++)
            for (int dc = -1; dc <= 1; dc++)
            {
                if (!g.Contains(c + dc, r + dr)) continue;
                int i = g.Index(c + dc, r + dr);
                if (g.kind[i] != MapTileKind.Floor || g.cost[i] != 0) continue;
                int d = g.Distance(i);
                if (d < bestD) { bestD = d; best = i; }
            }
        return best;
    }

    private int ChooseGoal(Transform me)
    {
        var g = grid!;
        var data = me.gameObject.GetComponent<CharacterData>();
        var weapon = me.gameObject.GetComponent<Weapon>();
        int best = -1;
        float bestScore = float.MaxValue;
        pickUp = null;
        goalPoint = null;
        void Consider(Vector2 at, float factor, SceneObject? item = null)
        {
            int i = g.TileAt(at);
            if (i < 0) return;
            int d = g.Distance(i);
            if (d == BotGrid.Blocked) return;
            float score = d * factor;
            if (score < bestScore) { bestScore = score; best = i; pickUp = item; goalPoint = at; }
        }

        foreach (var (e, at) in lastSeen) Consider(e.IsAlive() ? e.transform.Position.XY() : at, 1f);
        foreach (var p in guardPosts) Consider(p, 1.2f);

        var health = data?.charData;
        if (health != null && health.curHealth < health.maxHealth * 0.6f)
            foreach (var p in packs)
                if (p.IsAlive() && p.gameObject.ActiveInHierarchy && !p.done) Consider(p.transform.Position.XY(), health.curHealth < health.maxHealth * 0.3f ? 0.2f : 0.5f);

        var ammo = weapon?.weaponData;
        if (ammo != null && !(weapon!.unlimited) && ammo.curAmmo < Math.Max(1, ammo.maxAmmo / 3))
            foreach (var o in SceneObject.FindGameObjectsWithTag(GameTags.WeaponObject))
                if (o.GetComponent<WeaponPickUp>() != null && !passedBy.Contains(o) && !JustSwapped(o.transform.Position.XY())) Consider(o.transform.Position.XY(), ammo.curAmmo == 0 ? 0.2f : 0.5f, o);

        if (best >= 0)
        {
            if (pickUp == null) goalPoint = null;
            return best;
        }
        // Nobody in mind: look where it has not looked yet; once it has seen everything, look again.
        int explore = NearestUnseen();
        if (explore < 0)
        {
            Array.Fill(seen, false);
            explore = NearestUnseen();
        }
        return explore;
    }

    private bool JustSwapped(Vector2 at)
    {
        swaps.RemoveAll(s => Time.time - s.time > 30f);
        foreach (var (p, _) in swaps) if (Vector2.Distance(p, at) < 24f) return true;
        return false;
    }

    private int NearestUnseen()
    {
        var g = grid!;
        int best = -1, bestD = BotGrid.Blocked;
        for (int i = 0; i < seen.Length; i++)
        {
            if (seen[i] || g.kind[i] != MapTileKind.Floor) continue;
            int d = g.Distance(i);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    // ---- acting ----

    private void Perform(Transform me, Vector2 pos)
    {
        var c = controls!;
        var g = grid!;
        var ctrl = me.gameObject.GetComponent<CharacterCtrl>();
        var sight = me.gameObject.GetComponent<AIAutoShoot>();
        bool manual = ctrl != null && ctrl.IsManualShooting;
        bool seeing = sight != null && sight.seeing;
        float visibility = level!.Tuning.player.visibilityDist;

        if (act == Act.Breach && obstacle >= 0 && !seeing)
        {
            var target = ObstaclePoint(obstacle);
            if (Vector2.Distance(pos, target) <= BreachRange && LineTo(pos, target, obstacle))
            {
                c.Steer(Vector2.Zero);
                if (breachTile != obstacle) { breachTile = obstacle; breachShooting = 0f; }
                breachShooting += Time.deltaTime;
                if (breachShooting > 10f) { hardened.Add(obstacle); framesToPlan = 0; c.ReleasePointer(); return; }
                if (!manual) { c.Tap(Key.Q); return; }
                if (Camera.main is { } cam)
                {
                    var s = cam.WorldToScreenPoint(new Vector3(target, 0));
                    c.PointAt(new Vector2(s.X, cam.pixelHeight - s.Y));
                }
                return;
            }
        }
        c.ReleasePointer();
        // Back to the automatic aim, but only once the game has seen the pointer go up in manual mode: a release
        // it never saw would leave the gun firing at the old spot.
        if (manual && (seeing || act != Act.Breach) && c.FramesSincePointer >= 2) c.Tap(Key.Q);

        if (act == Act.UseSwitch && pendingSwitch != null && pathIndex >= pathEnd - 1)
        {
            var s = pendingSwitch;
            var d = s.at - pos;
            if (MathF.Abs(d.X) < 52f && MathF.Abs(d.Y) < 52f)
            {
                c.Steer(Vector2.Zero);
                if (Time.time - s.lastUse > 0.6f)
                {
                    s.lastUse = Time.time;
                    s.tries++;
                    c.Tap(Key.E);
                    framesToPlan = 12;
                }
                return;
            }
        }

        // On the gun it came for: a different gun is taken with the use key.
        if (pickUp.IsAlive() && pickUp!.ActiveInHierarchy && Vector2.Distance(pos, pickUp.transform.Position.XY()) < 14f && !seeing)
        {
            c.Steer(Vector2.Zero);
            if (onPickUpSince < 0) { onPickUpSince = Time.time; c.Tap(Key.E); swaps.Add((pos, Time.time)); }
            else if (Time.time - onPickUpSince > 1f) { passedBy.Add(pickUp); pickUp = null; framesToPlan = 0; }
            return;
        }
        onPickUpSince = -1f;

        // In a fight the automatic aim shoots: stay beyond the enemy's own sight when there is room to step back.
        if (seeing && !retreating)
        {
            float theirs = level.Tuning.enemy.visibilityDist;
            if (sight!.targetDist < theirs + 8f && BackOff(pos) is { } away) { c.Steer(away); return; }
            if (sight.targetDist < visibility * 0.9f) { c.Steer(Strafe(pos)); return; }
        }

        // Right after a fight, let the others come round the corner to it rather than walk into their fire.
        if (seeing || retreating) lastContact = Time.time;
        if (!seeing && !retreating && act == Act.Walk && pickUp == null && Time.time - lastContact < HoldSeconds) { c.Steer(Vector2.Zero); return; }

        // Shot at by an enemy in plain view while the aim holds on a nearer one behind a wall: step so that the
        // one in view becomes the nearest, and the aim turns to it.
        if (!seeing && !retreating && Realign(me, pos, visibility) is { } step) { c.Steer(step); return; }

        if (nudgeFrames > 0) { nudgeFrames--; c.Steer(nudge); return; }
        var next = NextWaypoint(pos);
        if (next == null) { c.Steer(Vector2.Zero); stuckFrames = 0; return; }
        var dir = next.Value - pos;
        c.Steer(dir.LengthSquared() > 1e-6f ? Vector2.Normalize(dir) : Vector2.Zero);
        Unstick(pos);
    }

    private Vector2? Realign(Transform me, Vector2 pos, float visibility)
    {
        var target = me.gameObject.GetComponent<Character>()?.target;
        if (!target.IsAlive()) return null;
        var g = grid!;
        var view = View();
        Transform? open = null;
        float best = float.MaxValue;
        foreach (var (e, _) in lastSeen)
        {
            if (!e.IsAlive() || e.transform == target) continue;
            var p = e.transform.Position.XY();
            float d = Vector2.Distance(p, pos);
            if (d < best && d < visibility && Sees(view, p) && g.Clear(pos, p, DoorWayCost)) { best = d; open = e.transform; }
        }
        if (open == null) return null;
        var t = target!.Position.XY();
        if (g.Clear(pos, t, DoorWayCost)) return null;
        var dir = Vector2.Normalize(open.Position.XY() - pos) + Vector2.Normalize(pos - t);
        if (dir.LengthSquared() < 1e-4f) return null;
        dir = Vector2.Normalize(dir);
        return g.Clear(pos, pos + dir * 30f, 0, 10f) ? dir : null;
    }

    /// <summary>A step straight away from the target, when the floor behind is free.</summary>
    private Vector2? BackOff(Vector2 pos)
    {
        var target = playerRoot?.gameObject.GetComponent<Character>()?.target;
        if (!target.IsAlive()) return null;
        var away = pos - target!.Position.XY();
        if (away.LengthSquared() < 1e-6f) return null;
        away = Vector2.Normalize(away);
        if (grid!.Clear(pos, pos + away * 30f, 0, 10f)) return away;
        // Slide along a wall: the side of the two that is free.
        var side = new Vector2(-away.Y, away.X);
        foreach (var d in new[] { Vector2.Normalize(away + side), Vector2.Normalize(away - side) })
            if (grid.Clear(pos, pos + d * 30f, 0, 10f)) return d;
        return null;
    }

    private Vector2 Strafe(Vector2 pos)
    {
        // Standing still in a gunfight is the surest way to die; step a little from side to side.
        float phase = MathF.Sin(Time.time * 2.5f);
        var sight = playerRoot?.gameObject.GetComponent<Character>()?.target;
        if (sight.IsAlive())
        {
            var to = sight!.Position.XY() - pos;
            if (to.LengthSquared() > 1e-6f)
            {
                var side = Vector2.Normalize(new Vector2(-to.Y, to.X)) * (phase * 0.6f);
                var p = pos + side * 24f;
                if (grid!.Clear(pos, p, DoorWayCost, 10f)) return side;
            }
        }
        return Vector2.Zero;
    }

    /// <summary>Nothing but floor, open doorways and the obstacle itself between here and the obstacle.</summary>
    private bool LineTo(Vector2 from, Vector2 to, int tile)
    {
        var g = grid!;
        int steps = Math.Max(1, (int)(Vector2.Distance(from, to) / 8f));
        for (int k = 0; k <= steps; k++)
        {
            int i = g.TileAt(Vector2.Lerp(from, to, k / (float)steps));
            if (i == tile) return true;
            if (i < 0 || g.cost[i] > DoorWayCost) return false;
        }
        return true;
    }

    private Vector2 ObstaclePoint(int tile)
    {
        if (doorAt[tile] >= 0)
        {
            var d = doors[doorAt[tile]];
            int h = d.tiles[0] == tile ? 0 : 1;
            if (d.halves[h].IsAlive()) return d.halves[h]!.Position.XY();
        }
        if (walls[tile].IsAlive()) return grid!.Centre(tile);
        return grid!.Centre(tile);
    }

    private Vector2? NextWaypoint(Vector2 pos)
    {
        var g = grid!;
        while (pathIndex < pathEnd && Vector2.Distance(pos, g.Centre(path[pathIndex])) < 10f) pathIndex++;
        // Cut corners where the way is plainly free.
        for (int look = 0; look < 3 && pathIndex + 1 < pathEnd; look++)
        {
            if (!g.Clear(pos, g.Centre(path[pathIndex + 1]), 0, 11f)) break;
            pathIndex++;
        }
        if (pathIndex >= pathEnd)
        {
            // The last steps go to the spot itself when the whole way was walked.
            if (goalPoint is { } p && pathEnd == path.Count && Vector2.Distance(pos, p) > 4f) return p;
            return null;
        }
        return g.Centre(path[pathIndex]);
    }

    private void Unstick(Vector2 pos)
    {
        if (++stuckFrames < 60) return;
        stuckFrames = 0;
        if (Vector2.Distance(pos, stuckFrom) < 12f)
        {
            float a = (float)(random.NextDouble() * 2 * Math.PI);
            nudge = new Vector2(MathF.Cos(a), MathF.Sin(a));
            nudgeFrames = 15;
            framesToPlan = 0;
        }
        stuckFrom = pos;
    }
}
