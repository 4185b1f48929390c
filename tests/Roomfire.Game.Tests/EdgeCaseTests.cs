/*
 * Checks boundary cases of hub placement, character assembly, controls, health records, sounds and
 * the follow camera on headless engines. A test builds a scene, changes one condition, steps
 * frames by hand (mostly 0.02 s each) and reads the result from components or from the static hubs
 * CharacterMaster.cm and GameMaster.gm. Those hubs are shared by the whole process, so a test must
 * build its own scene before it reads them. Frames are part of the set-up too: character parts and
 * health are read only after at least one frame has followed the spawn.
 */
using System.Numerics;
using Roomfire.Game.Cameras;
using Roomfire.Game.Characters;
using Roomfire.Game.Content;
using Roomfire.Game.Core;
using Roomfire.Platform;
using Roomfire.Platform.Audio;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Game.Tests;

public class HubPlacementTests
{
    [Theory]
    [InlineData(GameTags.Ui, 0f)]
    [InlineData(GameTags.Gm, 0f)]
    [InlineData(GameTags.DataHub, 0f)]
    [InlineData(GameTags.Cm, 0f)]
    [InlineData(GameTags.LoadNextLevel, 0f)]
    [InlineData(GameTags.CharacterSpawner, 0f)]
    [InlineData(GameTags.Camera, -1f)]
    public void Only_the_camera_stands_off_the_origin(string tag, float z)
    {
        GameFixture.NewEngine();
        SceneObject.Instantiate(new GameTemplates(new LevelTuning()).Bootstrap(), Vector3.Zero);
        var hub = SceneObject.FindWithTag(tag)!;
        // Without a parent, the position compared next holds no offset from another object.
        Assert.Null(hub.transform.Parent);
        Assert.Equal(new Vector3(0, 0, z), hub.transform.Position);
    }

    [Fact]
    public void A_scene_without_characters_has_empty_registry_lists()
    {
        // The scene is built for the hub it leaves in CharacterMaster.cm; the variable itself is
        // not read.
        var s = new CharacterScene();
        Assert.Empty(CharacterMaster.cm!.players);
        Assert.Empty(CharacterMaster.cm.enemies);
    }
}

public class AssemblyDrawTests
{
    [Fact]
    public void Two_characters_made_in_one_frame_draw_their_own_sets_and_sprites_in_order()
    {
        // A fixed gun: the holder draws no random number of its own.
        var s = new CharacterScene(tune: t => t.enemy.selectedGun = 0);
        var a = s.Spawn(false, new Vector3(-40, 0, 0));
        var b = s.Spawn(false, new Vector3(40, 0, 0));
        // Seeding comes after both spawns and right before the frame that draws the parts. A
        // second source with the same seed can then replay the draws, provided nothing else in
        // that frame draws earlier.
        s.engine.Random.Seed(77);
        s.engine.Frame(0.02f);
        // Per character: head set, body set, legs set, head sprite, body sprite.
        var r = new RandomSource(77);
        var cm = CharacterMaster.cm!;
        // Spawn order matters: both characters take from one stream, five draws each, so a owns
        // draws 1 to 5 and b draws 6 to 10. One extra or swapped draw shifts all that follow.
        foreach (var c in new[] { a, b })
        {
            var head = cm.head[r.Range(0, cm.head.Count)];
            var body = cm.body[r.Range(0, cm.body.Count)];
            var legs = cm.legs[r.Range(0, cm.legs.Count)];
            Assert.Same(head, c.head);
            Assert.Same(body, c.body);
            Assert.Same(legs, c.legs);
            Assert.Same(head.head[r.Range(0, head.head.Count)], c.headRender!.sprite);
            Assert.Same(body.body[r.Range(0, body.body.Count)], c.bodyRender!.sprite);
        }
    }
}

public class ControlEdgeTests
{
    private static SceneObject AimMarker(Engine e) => e.Objects.Single(o => o.Name == "AimMarker");

    [Theory]
    [InlineData(false)] // never in manual mode
    [InlineData(true)]  // manual mode left while the pointer was held
    public void Releasing_the_pointer_outside_manual_mode_changes_nothing(bool heldInManualMode)
    {
        var s = new CharacterScene();
        var c = s.Spawn(true, Vector3.Zero);
        s.engine.Frames(2);
        var ctrl = c.GetComponent<CharacterCtrl>()!;
        // The key goes up after the frame, so the press is handled in this frame and the release
        // waits for the next one. Each call toggles manual mode: the first enters it, the second
        // leaves it.
        void PressQ() { s.engine.Input.PushKeyDown(Key.Q); s.engine.Frame(0.02f); s.engine.Input.PushKeyUp(Key.Q); }
        if (heldInManualMode) PressQ();
        // Right of the view's centre, away from the joystick's touch area.
        s.engine.Input.PushPointerDown(1000, 360);
        s.engine.Frame(0.02f);
        if (heldInManualMode) PressQ();
        Assert.False(ctrl.IsManualShooting);
        bool shootBefore = ctrl.isShoot, markerBefore = AimMarker(s.engine).ActiveSelf;
        // Leaving manual mode with the pointer held keeps isShoot set, so that case starts from
        // true and the other from false. The release must preserve both values, which a plain
        // check for false would not show.
        Assert.Equal(heldInManualMode, shootBefore);
        s.engine.Input.PushPointerUp();
        s.engine.Frames(2);
        Assert.Equal(shootBefore, ctrl.isShoot);
        Assert.Equal(markerBefore, AimMarker(s.engine).ActiveSelf);
    }

    /// <summary>
    /// The pose is written on the change from walking to standing, not on each call with zero
    /// input. A foreign sprite put in its place afterwards reveals any second write.
    /// </summary>
    [Fact]
    public void Stopping_shows_the_standing_pose_once()
    {
        var s = new CharacterScene();
        var c = s.Spawn(false, Vector3.Zero);
        s.engine.Frame(0.02f);
        var move = c.GetComponent<CharacterMove>()!;
        for (int i = 0; i < 5; i++) { s.engine.Frame(0.02f); move.Move(1, 0, 50); }
        move.Move(0, 0, 50);
        Assert.Equal(Vector2.Zero, c.rb!.velocity);
        Assert.Equal(0f, c.currentSpeed);
        Assert.Same(c.legs!.legs[0], c.legsRender!.sprite);
        // Standing on: the pose is not set again.
        var other = GameFixture.Pixel("other");
        c.legsRender.sprite = other;
        move.Move(0, 0, 50);
        Assert.Same(other, c.legsRender.sprite);
    }

    [Fact]
    public void A_one_frame_legs_set_walks_without_failing()
    {
        var s = new CharacterScene();
        var c = s.Spawn(false, Vector3.Zero);
        s.engine.Frame(0.02f);
        var only = GameFixture.Pixel("only");
        // With a single sprite, 0 is the only valid index. A walk step that counted on to 1 would
        // throw, and ten steps in a row give the animation time to advance.
        c.legs = new CharSpritesLegs { legs = new List<Sprite> { only } };
        c.walkAnimateNumber = 0;
        var move = c.GetComponent<CharacterMove>()!;
        for (int i = 0; i < 10; i++) { s.engine.Frame(0.02f); move.Move(1, 0, 50); }
        Assert.Same(only, c.legsRender!.sprite);
    }
}

public class HealthRecordTests
{
    [Fact]
    public void Each_character_owns_its_health_and_keys_and_a_side_change_keeps_the_health()
    {
        // This one record tunes all enemies, so each character has to take its own copy of it.
        var s = new CharacterScene(tune: t => t.enemy.characterParams = new CharacterParams { maxHealth = 80, curHealth = 80 });
        var a = s.Spawn(false, new Vector3(-40, 0, 0)).GetComponent<CharacterData>()!;
        var b = s.Spawn(false, new Vector3(40, 0, 0)).GetComponent<CharacterData>()!;
        s.engine.Frame(0.02f);
        Assert.Equal((80, 80), (a.charData.maxHealth, a.charData.curHealth));
        // Writes through a only. If the record were shared, the 35 would show up in b or in the
        // hub's enemy settings, which must both still read 80.
        a.charData.curHealth = 35;
        a.accessKeys.yellowAccess = true;
        Assert.Equal(80, b.charData.curHealth);
        Assert.Equal(80, GameMaster.gm!.aiEnemy.characterParams.curHealth);
        Assert.False(b.accessKeys.yellowAccess);
        a.GetComponent<Character>()!.isPlayer = true;
        s.engine.Frames(2);
        Assert.True(a.changeData);
        // Not copied again: 35 kept, and as the player it regenerates from the first frame (a point per frame).
        Assert.Equal(80, a.charData.maxHealth);
        Assert.InRange(a.charData.curHealth, 35, 37);
    }

    [Fact]
    public void Clones_are_independent_copies()
    {
        var p = new CharacterParams { maxHealth = 120, curHealth = -5 };
        var pc = p.Clone();
        pc.curHealth = 7;
        Assert.Equal((120, -5, 120, 7), (p.maxHealth, p.curHealth, pc.maxHealth, pc.curHealth));
        var k = new KeyStatus { redAccess = true };
        var kc = k.Clone();
        kc.blueAccess = true;
        // redAccess was set before cloning, so the copy carries it; blueAccess was set on the copy
        // afterwards, so the original must stay false.
        Assert.Equal((false, true, false), (kc.yellowAccess, kc.redAccess, k.blueAccess));
        Assert.Equal((100, 100), (new CharacterParams().maxHealth, new CharacterParams().curHealth));
    }
}

public class SoundEdgeTests
{
    /// <summary>
    /// The limit belongs to the silent side: 29 units is still heard, exactly 30 is not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(29f, true)]
    [InlineData(30f, false)]
    [InlineData(45f, false)]
    public void A_default_record_falls_silent_at_30_units(float distance, bool heard)
    {
        var e = GameFixture.NewEngine();
        var owner = new SceneObject("Owner");
        owner.transform.Position = new Vector3(distance, 0, 0); // the listener is at the origin without a camera
        var rec = new Sound { clip = AudioClip.FromSamples("c", new float[4410], 44100) };
        var src = Sound.InitSingle(rec, owner.transform).GetComponent<AudioSource>()!;
        Sound.PlaySingleSound(rec, src.gameObject);
        // The volume is read before any frame runs, so the 0.1 s clip (4410 samples at 44100 per
        // second) has had no frame in which to play out.
        Assert.Equal(heard, e.Audio.EffectiveVolume(src) > 0f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_looping_record_sounds_until_its_source_goes(bool loop, bool playingAfterASecond)
    {
        var e = GameFixture.NewEngine();
        var owner = new SceneObject("Owner");
        var rec = new Sound { clip = AudioClip.FromSamples("c", new float[4410], 44100), loop = loop }; // 0.1 s
        var srcs = new SceneObject?[1];
        // Init fills one slot of the array per record, so the array must be as long as the list.
        Sound.Init(new List<Sound> { rec }, owner.transform, srcs);
        Sound.PlaySound(rec, new List<Sound> { rec }, srcs);
        // 50 frames of 0.02 s make 1 s, ten times the clip's length, so only a looping source can
        // still be playing.
        e.Frames(50);
        var src = srcs[0]!.GetComponent<AudioSource>()!;
        Assert.Equal(playingAfterASecond, src.isPlaying);
        // The source was set up under the owner's transform, so destroying the owner must silence
        // it by the next frame. This step matters for the looping case; the other source has
        // already stopped.
        SceneObject.Destroy(owner);
        e.Frame(0.02f);
        Assert.False(src.isPlaying);
    }
}

public class FollowWithoutTargetTests
{
    /// <summary>
    /// The camera gets no offset of its own, so it stands where the rig stands. Still reading (4,
    /// 5, 0) without a parent shows that detaching kept the world position instead of dropping it
    /// to the origin.
    /// </summary>
    [Fact]
    public void Follow_without_a_player_still_detaches_and_stays_put()
    {
        var e = GameFixture.NewEngine();
        var rig = new SceneObject("rig");
        rig.transform.Position = new Vector3(4, 5, 0);
        var cam = rig.AddChild("camera");
        cam.AddComponent<CameraFollow>();
        e.Frames(3);
        Assert.Null(cam.transform.Parent);
        Assert.Equal(new Vector3(4, 5, 0), cam.transform.Position);
    }
}
