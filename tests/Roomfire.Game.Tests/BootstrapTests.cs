/*
 * Checks which hub objects a BaseSpawner creates, in what order, and which it leaves out when
 * their tag is already in the scene. A test builds a bootstrap template whose hubs carry a logging
 * Probe, instantiates it in a fresh engine and compares the logged names with what it expects. The
 * log and the game's singletons are static, so a test that reads the log clears it just before the
 * step it wants to observe. The last two tests bootstrap twice, side by side and across a scene
 * load, to pin down which singletons are replaced and which stay.
 */
using System.Numerics;
using Roomfire.Game.Core;
using Roomfire.Game.Progression;
using Roomfire.Platform.Core;
using Xunit;

namespace Roomfire.Game.Tests;

public class BootstrapTests
{
    /// <summary>Hub templates whose creation steps log their names, so the creation order shows.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Static because the probes that log sit on copies made by the spawner, which a test has
        /// no reference to. Names pile up until a test clears the list.
        /// </summary>
        public static List<string> log = new();
        public override void Awake() => log.Add(gameObject.Name);
    }

    private static SceneObject Hub(string name, string tag, Action<SceneObject>? fill = null)
    {
        var t = SceneObject.CreateTemplate(name);
        t.Tag = tag;
        fill?.Invoke(t);
        t.AddComponent<Probe>();
        return t;
    }

    /// <summary>
    /// Builds a complete bootstrap. A hub's name is what lands in the log, so for the hubs in the
    /// tag test below it has to equal the tag, or that test would look for a name that is never
    /// logged.
    /// </summary>
    private static SceneObject BootstrapTemplate(bool spawnerOn = true) {
        var t = SceneObject.CreateTemplate("BaseSpawner");
        t.Tag = GameTags.BaseSpawner;
        var b = t.AddComponent<BaseSpawner>();
        b.ui = Hub("ui", GameTags.Ui);
        b.gameMaster = Hub("gm", GameTags.Gm, o => o.AddComponent<GameMaster>());
        b.dataHub = Hub("DataHub", GameTags.DataHub, o => { o.AddComponent<DataHub>(); o.AddComponent<SoundHub>(); o.AddComponent<TimerHub>(); });
        // This hub has no tag of its own, so no tag lookup can block it: a second bootstrap makes
        // another one, which then has to remove itself.
        b.dataManager = Hub("dataManager", "Untagged", o => o.AddComponent<DataManager>());
        b.characterMaster = Hub("cm", GameTags.Cm, o => o.AddComponent<CharacterMaster>());
        b.loadNextLevel = Hub("LoadNextLevel", GameTags.LoadNextLevel);
        b.enemySpawnerIsOn = spawnerOn;
        b.enemySpawner = Hub("CharacterSpawner", GameTags.CharacterSpawner);
        b.cam = Hub("camera", GameTags.Camera);
        return t;
    }

    [Fact]
    public void Creates_hubs_in_order_and_places_the_camera_behind()
    {
        var e = GameFixture.NewEngine();
        Probe.log.Clear();
        var boot = SceneObject.Instantiate(BootstrapTemplate(), Vector3.Zero);
        Assert.Equal(new[] { "ui", "gm", "DataHub", "dataManager", "cm", "LoadNextLevel", "CharacterSpawner", "camera" }, Probe.log);
        Assert.Equal(new Vector3(0, 0, -1), SceneObject.FindWithTag(GameTags.Camera)!.transform.Position);
        Assert.Equal(Vector3.Zero, SceneObject.FindWithTag(GameTags.Gm)!.transform.Position);
        // No frame has run yet, so these checks also require the statics to be set by the time
        // Instantiate returns.
        Assert.Same(boot.GetComponent<BaseSpawner>(), BaseSpawner.baseSpawner);
        Assert.Same(SceneObject.FindWithTag(GameTags.Gm)!.GetComponent<GameMaster>(), GameMaster.gm);
        Assert.Same(SceneObject.FindWithTag(GameTags.DataHub)!.GetComponent<SoundHub>(), SoundHub.soundHub);
        Assert.NotNull(DataManager.dm);
    }

    /// <summary>
    /// The data manager and "cm" are left out of the list because a repeated bootstrap does create
    /// them again, as a later test shows.
    /// </summary>
    [Theory]
    [InlineData("ui")]
    [InlineData("gm")]
    [InlineData("DataHub")]
    [InlineData("LoadNextLevel")]
    [InlineData("CharacterSpawner")]
    [InlineData("camera")]
    public void A_tag_already_present_blocks_its_hub(string tag)
    {
        var e = GameFixture.NewEngine();
        Probe.log.Clear();
        // Placed before the bootstrap, since the spawner can only find a tag that is there when it
        // looks.
        new SceneObject("placed by hand") { Tag = tag };
        SceneObject.Instantiate(BootstrapTemplate(), Vector3.Zero);
        Assert.DoesNotContain(tag, Probe.log);
        Assert.Single(SceneObject.FindGameObjectsWithTag(tag));
    }

    [Fact]
    public void Spawner_switch_off_leaves_out_the_enemy_spawner()
    {
        var e = GameFixture.NewEngine();
        Probe.log.Clear();
        SceneObject.Instantiate(BootstrapTemplate(spawnerOn: false), Vector3.Zero);
        Assert.DoesNotContain("CharacterSpawner", Probe.log);
        // The camera comes after the enemy spawner in the order, so its presence shows that the
        // switch skips one hub and does not end the sequence.
        Assert.Contains("camera", Probe.log);
    }

    [Fact]
    public void Second_bootstrap_adds_only_a_registry_and_a_data_manager_that_removes_itself()
    {
        var e = GameFixture.NewEngine();
        var template = BootstrapTemplate();
        SceneObject.Instantiate(template, Vector3.Zero);
        var firstCm = CharacterMaster.cm;
        var firstDm = DataManager.dm;
        Probe.log.Clear();
        SceneObject.Instantiate(template, Vector3.Zero);
        // The surplus data manager wakes and is logged, but is gone only after a frame; without
        // this line two would still be counted.
        e.Frame(0.02f);
        Assert.Equal(new[] { "dataManager", "cm" }, Probe.log);
        Assert.Same(firstCm, CharacterMaster.cm);
        Assert.Same(firstDm, DataManager.dm);
        Assert.Single(e.Objects, o => o.GetComponent<DataManager>() != null);
        // Unlike the data manager, the second registry object stays in the scene, while the static
        // keeps pointing at the first.
        Assert.Equal(2, e.Objects.Count(o => o.GetComponent<CharacterMaster>() != null));
    }

    [Fact]
    public void After_a_scene_load_statics_point_at_the_new_hubs_and_the_data_manager_survives()
    {
        var e = GameFixture.NewEngine();
        var template = BootstrapTemplate();
        e.Scenes.Register("a", _ => SceneObject.Instantiate(template, Vector3.Zero));
        e.Scenes.Register("b", _ => SceneObject.Instantiate(template, Vector3.Zero));
        e.Scenes.LoadNow("a");
        e.Frame(0.02f);
        // Held before the load so that the old instances can be compared with whatever the statics
        // hold afterwards.
        var (gm, cm, dm, sound) = (GameMaster.gm, CharacterMaster.cm, DataManager.dm, SoundHub.soundHub);
        e.Scenes.Load("b");
        e.Frame(0.02f);
        e.Frame(0.02f); // the new scene's copy of the data manager goes at the end of its first frame
        // The local still refers to the old component after its object is destroyed, so a plain
        // null check would not show that it is gone.
        Assert.False(gm.IsAlive());
        Assert.False(cm.IsAlive());
        Assert.True(GameMaster.gm.IsAlive());
        Assert.True(CharacterMaster.cm.IsAlive());
        Assert.NotSame(sound, SoundHub.soundHub);
        Assert.Same(dm, DataManager.dm);
        Assert.True(dm.IsAlive());
        Assert.Single(e.Objects, o => o.GetComponent<DataManager>() != null);
    }
}
