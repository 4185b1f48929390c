using System.Numerics;
using Roomfire.Game.Content;
using Roomfire.Platform;
using Xunit;

namespace Roomfire.Game.Tests;

public class LevelSceneTests
{
    /// <summary>A walled room of the given size in cells with the player spawn at (2, 2).</summary>
    internal static LevelLayout Room(int w, int h, params (int c, int r)[] enemies)
    {
        var tiles = new TileKind[w, h];
        for (int c = 0; c < w; c++)
            for (int r = 0; r < h; r++)
                tiles[c, r] = c == 0 || r == 0 || c == w - 1 || r == h - 1 ? TileKind.Wall : TileKind.Floor;
        return new LevelLayout { Code = "room", Title = "Room", Tiles = tiles, PlayerSpawns = { (2, 2) }, EnemySpawns = enemies.ToList() };
    }

    internal static Engine Load(LevelLayout layout, float runSpeed = 160)
    {
        var e = GameFixture.NewEngine();
        var tuning = new LevelTuning();
        tuning.player.runSpeed = runSpeed;
        tuning.player.characterRotateSpeed = 8;
        var templates = new GameTemplates(tuning);
        e.Scenes.Register(layout.Code, _ => LevelScene.Build(layout, templates));
        e.Scenes.LoadNow(layout.Code);
        return e;
    }

    [Fact]
    public void A_level_scene_has_its_hubs_a_camera_and_the_player_at_the_spawn()
    {
        var layout = Room(12, 8, (8, 4), (9, 5));
        var e = Load(layout);
        e.Frame(1 / 60f);
        foreach (var tag in new[] { GameTags.Ui, GameTags.Gm, GameTags.DataHub, GameTags.Cm, GameTags.LoadNextLevel, GameTags.CharacterSpawner, GameTags.Camera, GameTags.JoystickWalk })
            Assert.NotNull(SceneObject.FindWithTag(tag));
        Assert.Equal(2, SceneObject.FindGameObjectsWithTag(GameTags.SpawnPoint).Count);
        var cm = CharacterMaster.cm!;
        Assert.Single(cm.players);
        Assert.Equal(LevelScene.CellCentre(layout, 2, 2), cm.players[0].transform.Root.Position);
        Assert.NotNull(Camera.main);
    }

    [Fact]
    public void Holding_D_for_a_second_walks_right_at_about_the_run_speed()
    {
        var layout = Room(20, 6);
        var e = Load(layout, runSpeed: 160);
        e.Frames(5, 1 / 60f);
        var torso = CharacterMaster.cm!.players[0].transform.Parent!;
        var start = torso.Position;
        e.Input.PushKeyDown(Key.D);
        e.Frames(60, 1 / 60f);
        e.Input.PushKeyUp(Key.D);
        e.Frames(30, 1 / 60f);
        var moved = torso.Position - start;
        // The axis ramps up and down over a third of a second, which comes out about even.
        Assert.InRange(moved.X, 160 * 0.85f, 160 * 1.15f);
        Assert.InRange(MathF.Abs(moved.Y), 0, 1);
        // The camera followed.
        Assert.Equal(torso.Position.X, Camera.main!.transform.Position.X, 0);
    }

    [Fact]
    public void Walls_stop_the_player()
    {
        var layout = Room(6, 6);
        var e = Load(layout, runSpeed: 300);
        e.Frames(2, 1 / 60f);
        var torso = CharacterMaster.cm!.players[0].transform.Parent!;
        e.Input.PushKeyDown(Key.A);
        e.Frames(120, 1 / 60f);
        // The wall column 0 has its inner face at x = 16; the character's circle is 10 across the middle.
        Assert.InRange(torso.Position.X, 16 + 9, 16 + 12);
    }
}

public class LayerMatrixTests
{
    [Theory]
    [InlineData(GameTags.LayerBullet, GameTags.LayerBullet, true)]
    [InlineData(GameTags.LayerCharacterTrigger, GameTags.LayerWorld, true)]
    [InlineData(GameTags.LayerCharacterTrigger, GameTags.LayerPlayer, true)]
    [InlineData(GameTags.LayerBullet, GameTags.LayerWorld, false)]
    [InlineData(GameTags.LayerBullet, GameTags.LayerEnemy, false)]
    [InlineData(GameTags.LayerPlayer, GameTags.LayerWorld, false)]
    [InlineData(GameTags.LayerCharacterTrigger, 0, true)]
    [InlineData(GameTags.LayerCharacterTrigger, GameTags.LayerDamageZone, true)]
    [InlineData(GameTags.LayerCharacterTrigger, GameTags.LayerDoorTrigger, false)]
    [InlineData(GameTags.LayerDoorTrigger, GameTags.LayerPlayer, true)]
    [InlineData(GameTags.LayerDoorTrigger, GameTags.LayerWorld, true)]
    [InlineData(GameTags.LayerZone, GameTags.LayerPlayer, false)]
    [InlineData(GameTags.LayerZone, GameTags.LayerEnemy, false)]
    [InlineData(GameTags.LayerZone, GameTags.LayerWorld, true)]
    [InlineData(GameTags.LayerZone, GameTags.LayerBullet, true)]
    public void The_game_sets_which_layers_meet(int a, int b, bool ignored)
    {
        var e = GameFixture.NewEngine();
        GameTags.ConfigureLayerMatrix(e);
        Assert.Equal(ignored, e.Physics.GetIgnoreLayerCollision(a, b));
        Assert.Equal(ignored, e.Physics.GetIgnoreLayerCollision(b, a));
    }

    [Theory]
    [InlineData(GameTags.LayerZone)]
    [InlineData(GameTags.LayerDoorTrigger)]
    [InlineData(GameTags.LayerCharacterTrigger)]
    [InlineData(GameTags.LayerDamageZone)]
    [InlineData(GameTags.LayerWeaponObject)]
    [InlineData(0)] // spawn points and other markers
    public void Trigger_layers_lie_outside_the_sight_and_walking_masks(int layer)
    {
        LevelSceneTests.Load(LevelSceneTests.Room(8, 6));
        var gm = GameMaster.gm!;
        Assert.False(gm.seePlayer.Contains(layer));
        Assert.False(gm.seeEnemy.Contains(layer));
        Assert.False(gm.walking.Contains(layer));
    }

    private sealed class TriggerCount : Component
    {
        public readonly List<string> log = new();
        public override void OnTriggerEnter2D(Collider2D other) => log.Add("enter:" + other.name);
        public override void OnTriggerExit2D(Collider2D other) => log.Add("exit:" + other.name);
    }

    [Theory]
    [InlineData(GameTags.LayerDamageZone, "zone", "graphics")]
    [InlineData(GameTags.LayerDoorTrigger, "door", "doorSensor")]
    [InlineData(GameTags.LayerZone, "ambush", "graphics")]
    public void A_character_root_hears_of_each_trigger_once_through_the_collider_meant(int layer, string name, string via)
    {
        var e = LevelSceneTests.Load(LevelSceneTests.Room(12, 8));
        GameTags.ConfigureLayerMatrix(e);
        e.Frames(2);
        var root = CharacterMaster.cm!.players[0].transform.Root;
        var seen = root.gameObject.AddComponent<TriggerCount>();
        var at = root.Position + new Vector3(96, 0, 0);
        var trigger = new SceneObject(name) { Layer = layer };
        trigger.transform.Position = at;
        var box = trigger.AddComponent<BoxCollider2D>();
        box.size = new Vector2(32, 32);
        box.isTrigger = true;
        var triggerSeen = trigger.AddComponent<TriggerCount>();
        e.Frames(2);
        var start = root.Position;
        root.Position = at;
        e.Frames(3);
        root.Position = start;
        e.Frames(3);
        Assert.Equal(new[] { "enter:" + name, "exit:" + name }, seen.log);
        Assert.Equal(new[] { "enter:" + via, "exit:" + via }, triggerSeen.log);
    }
}
