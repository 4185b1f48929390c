/*
 * Tests characters made from the game's real templates: how they assemble for a side, enter and
 * leave the CharacterMaster registry, walk, make footstep sounds and take input. CharacterScene
 * sets up the engine, layer matrix, tuning and hubs with the enemy spawner off, and its Spawn
 * places characters on request. A character assembles during its first frame, so a test sets the
 * side right after spawning, runs a frame and only then reads tags, sprites or components. Input
 * is pushed into the engine and takes effect in the following frames.
 */
using System.Numerics;
using Roomfire.Game.AI;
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

/// <summary>A scene with the real hub and character templates but no level: characters are placed by the tests.</summary>
internal sealed class CharacterScene
{
    public readonly Engine engine;
    public readonly GameTemplates templates;

    /// <summary>
    /// The tune callback runs after the values set here and before the templates are built from
    /// them, so a test can override any of them.
    /// </summary>
    public CharacterScene(int seed = 3, Action<LevelTuning>? tune = null)
    {
        engine = GameFixture.NewEngine(seed);
        // The game's layer matrix, as GameEntry sets it: who meets whom decides what a fight feels.
        GameTags.ConfigureLayerMatrix(engine);
        var tuning = new LevelTuning();
        // The two sides get different speeds so that the assembly test can tell whose tuning was
        // applied: 160 and 60 for the player, 140 and 50 for an enemy.
        tuning.player.runSpeed = 160;
        tuning.player.walkSpeed = 60;
        tuning.player.characterRotateSpeed = 8;
        tuning.enemy.runSpeed = 140;
        tuning.enemy.walkSpeed = 50;
        tune?.Invoke(tuning);
        templates = new GameTemplates(tuning);
        // The respawner test expects the player at exactly this point.
        var spawnPoint = new SceneObject("PlayerSpawner") { Tag = GameTags.PlayerSpawner };
        spawnPoint.transform.Position = new Vector3(100, 50, 0);
        // The bootstrap with no enemy spawner: tests place characters themselves.
        SceneObject.Instantiate(templates.Bootstrap(enemySpawnerIsOn: false), Vector3.Zero);
    }

    /// <summary>
    /// The side is set before the character's first frame, which is when it is read. The caller
    /// must run that frame before relying on anything assembled.
    /// </summary>
    public Character Spawn(bool isPlayer, Vector3 at)
    {
        var o = SceneObject.Instantiate(templates.Character, at);
        var c = o.GetComponent<Character>()!;
        c.isPlayer = isPlayer;
        return c;
    }
}

public class CharacterAssemblyTests
{
    /// <summary>
    /// Throws if the component is missing, so a template that lost a part fails the test and does
    /// not pass as "switched off".
    /// </summary>
    private static bool On<T>(Character c) where T : Component => c.GetComponent<T>()!.enabled;

    [Theory]
    [InlineData(true, "Player", "Player", "enemy")]
    [InlineData(false, "enemy", "Enemy", "Player")]
    public void Assembles_for_the_side_set_before_its_start(bool isPlayer, string tag, string layer, string targetTag)
    {
        var s = new CharacterScene();
        var c = s.Spawn(isPlayer, new Vector3(10, 10, 0));
        s.engine.Frame(0.02f);
        var graphics = c.torsoGraphicsTransform!.gameObject;
        Assert.Equal(tag, graphics.Tag);
        Assert.Equal(layer, Layers.LayerToName(graphics.Layer));
        Assert.Equal(targetTag, c.targetTag);
        Assert.Equal(isPlayer, On<CharacterCtrl>(c));
        Assert.Equal(!isPlayer, On<EnemyAI>(c) && On<EnemyAIPatrol>(c) && On<EnemyAIChasing>(c) && On<EnemyAILooking>(c));
        Assert.Equal(isPlayer ? 160 : 140, c.runSpeed);
        Assert.Equal(isPlayer ? 60 : 50, c.walkSpeed);
        var cm = CharacterMaster.cm!;
        Assert.Equal(isPlayer ? 1 : 0, cm.players.Count);
        Assert.Equal(isPlayer ? 0 : 1, cm.enemies.Count);
        // Four footstep sources, two pick-up sources and the gun's shot, all children of the root; the player
        // also has the regeneration sound's.
        Assert.Equal(isPlayer ? 8 : 7, c.transform.Children.Count(t => t.name.StartsWith("Character_sound_")));
        // Holds the index of the last leg sprite, not the number of sprites: with three sprites it
        // is 2.
        Assert.Equal(c.legs!.legs.Count - 1, c.walkAnimateNumber);
        Assert.Same(c.legs.legs[0], c.legsRender!.sprite);
        // Only membership is checked, so any head in the list passes; the same goes for the body.
        Assert.Contains(c.headRender!.sprite, c.head!.head);
        Assert.Contains(c.bodyRender!.sprite, c.body!.body);
    }

    /// <summary>
    /// The test changes nothing but the field; the character notices it in its next frame, leaves
    /// one registry list and joins the other. The 14 sound sources expected at the end are the
    /// enemy's seven plus seven new ones, so the regeneration sound of a character that starts as
    /// the player is not among them.
    /// </summary>
    [Fact]
    public void Flipping_the_side_reassembles_in_the_next_frame()
    {
        var s = new CharacterScene();
        var c = s.Spawn(false, new Vector3(10, 10, 0));
        s.engine.Frame(0.02f);
        Assert.Single(CharacterMaster.cm!.enemies);
        c.isPlayer = true;
        s.engine.Frame(0.02f);
        Assert.True(c.changeCtrl);
        Assert.Equal("Player", c.torsoGraphicsTransform!.gameObject.Tag);
        Assert.True(On<CharacterCtrl>(c));
        Assert.False(On<EnemyAI>(c));
        Assert.Empty(CharacterMaster.cm!.enemies);
        Assert.Single(CharacterMaster.cm.players);
        // A further set of sound sources (steps, pick-ups, the shot); the earlier ones stay.
        Assert.Equal(14, c.transform.Children.Count(t => t.name.StartsWith("Character_sound_")));
    }

    [Fact]
    public void Removing_a_character_drops_it_from_the_registry_that_frame()
    {
        var s = new CharacterScene();
        var a = s.Spawn(false, new Vector3(10, 10, 0));
        // Two entries leave in the same frame, which would expose a clean-up loop that skips the
        // next entry after removing one.
        var b = s.Spawn(false, new Vector3(10, 10, 0));
        s.engine.Frame(0.02f);
        Assert.Equal(2, CharacterMaster.cm!.enemies.Count);
        SceneObject.Destroy(a.gameObject);
        SceneObject.Destroy(b.gameObject);
        s.engine.Frame(0.02f);
        Assert.Empty(CharacterMaster.cm.enemies);
    }

    [Fact]
    public void The_respawner_places_the_player_at_the_spawn_point_once()
    {
        var s = new CharacterScene();
        var spawner = SceneObject.Instantiate(s.templates.EnemySpawner, Vector3.Zero);
        s.engine.Frame(0.02f);
        var players = CharacterMaster.cm!.players;
        Assert.Single(players);
        Assert.Equal(new Vector3(100, 50, 0), players[0].transform.Root.Position);
        // A level that already has a player gets no second one.
        SceneObject.Destroy(spawner);
        // A fresh spawner is used because the question is whether it sees the existing player, not
        // whether the first one remembers having spawned it.
        SceneObject.Instantiate(s.templates.EnemySpawner, Vector3.Zero);
        s.engine.Frames(2);
        Assert.Single(CharacterMaster.cm.players);
    }
}

public class WalkingTests
{
    [Fact]
    public void Legs_swing_back_and_forth_and_stand_when_stopped()
    {
        var s = new CharacterScene();
        var c = s.Spawn(false, Vector3.Zero);
        s.engine.Frame(0.02f);
        var move = c.GetComponent<CharacterMove>()!;
        var frames = new List<Sprite> { GameFixture.Pixel("A"), GameFixture.Pixel("B"), GameFixture.Pixel("C") };
        // Replaced after the first frame, because assembly assigns the character's own leg
        // sprites. The last index has to be set along with the list, since the swing turns round
        // there.
        c.legs = new CharSpritesLegs { legs = frames };
        c.walkAnimateNumber = 2;
        var seen = new List<int>();
        // 0.04 s per frame at 0.02 s frames: each index is shown twice.
        for (int i = 0; i < 16; i++)
        {
            s.engine.Frame(0.02f);
            // Called by hand after each frame, so the legs advance by the time of the frame that
            // has just run.
            move.Move(1, 0, 50);
            seen.Add(frames.IndexOf(c.legsRender!.sprite!));
        }
        // The swing turns at both ends without repeating the end sprite: 0, 1, 2, 1 and back to 0,
        // which makes a cycle of four sprites or eight frames.
        Assert.Equal(new[] { 0, 0, 1, 1, 2, 2, 1, 1, 0, 0, 1, 1, 2, 2, 1, 1 }, seen);
        // Zero input shows the standing sprite and stops the body at once, but leaves the cycle
        // counter alone, as the resume check below relies on.
        move.Move(0, 0, 50);
        Assert.Same(frames[0], c.legsRender!.sprite);
        Assert.Equal(Vector2.Zero, c.rb!.velocity);
        // The cycle resumes where it stopped.
        int before = c.walkCnt;
        move.Move(1, 0, 50);
        Assert.Same(frames[before], c.legsRender.sprite);
    }

    [Fact]
    public void Footsteps_start_after_the_step_timer_and_come_every_timer_plus_a_frame()
    {
        var s = new CharacterScene();
        var c = s.Spawn(false, Vector3.Zero);
        // Binary-exact times (0.25 s at 1/32 s frames) so the count shows the rule, not float rounding.
        c.stepTimer = 0.25f;
        const float dt = 1f / 32f;
        s.engine.Frame(dt);
        var move = c.GetComponent<CharacterMove>()!;
        var playedAt = new List<int>();
        for (int i = 1; i <= 30; i++)
        {
            // Silences whatever still rings from earlier frames, so a source found playing after
            // Move must have been started in this one.
            foreach (var o in c.stepsObj) o!.GetComponent<AudioSource>()!.Stop();
            s.engine.Frame(dt);
            move.Move(0, 1, 50);
            if (c.stepsObj.Any(o => o!.GetComponent<AudioSource>()!.isPlaying)) playedAt.Add(i);
        }
        // Eight frames count the timer down, the ninth plays and restarts it.
        Assert.Equal(new[] { 9, 18, 27 }, playedAt);
    }

    [Fact]
    public void Keyboard_wins_over_the_joystick()
    {
        var s = new CharacterScene();
        var c = s.Spawn(true, Vector3.Zero);
        s.engine.Frame(0.02f);
        Assert.NotNull(CharacterCtrl.jWalk);
        // Push the joystick up-left through its touch area, then hold D.
        var pad = CharacterCtrl.jWalk!;
        // The touch area's centre lies 290 px from the bottom-left corner of the 1280x720 view.
        s.engine.Input.PushPointerDown(290, 720 - 290);
        s.engine.Frame(0.02f);
        // Pointer y counts down from the top of the view, so subtracting 80 moves the finger up,
        // and the pad reports a positive vertical value.
        s.engine.Input.PushPointerMove(290 - 80, 720 - 290 - 80);
        s.engine.Frames(3);
        // Confirms that the pad is really deflected. Without this, the zero found later could come
        // from a joystick that never registered the touch.
        Assert.True(pad.Horizontal() < 0 && pad.Vertical() > 0);
        s.engine.Input.PushKeyDown(Key.D);
        s.engine.Frames(30);
        Assert.True(c.charMovement.X > 0);
        // Exactly zero although the pad still points up: the key replaces the joystick's input and
        // is not added to it.
        Assert.Equal(0f, c.charMovement.Y);
        s.engine.Input.PushKeyUp(Key.D);
        s.engine.Frames(30);
        // The finger was never lifted, so the joystick takes over again once the key is released.
        Assert.True(c.charMovement.X < 0 && c.charMovement.Y > 0);
    }

    [Fact]
    public void Q_toggles_manual_aim_hiding_the_joystick_and_the_pointer_aims()
    {
        var s = new CharacterScene();
        var c = s.Spawn(true, Vector3.Zero);
        s.engine.Frames(2);
        var ctrl = c.GetComponent<CharacterCtrl>()!;
        // Kept in a local so that the same object can be checked both while it is hidden and after
        // it returns.
        var joystick = CharacterCtrl.jWalk!.gameObject;
        s.engine.Input.PushKeyDown(Key.Q);
        s.engine.Frame(0.02f);
        // The key has to come up here, or the second press further down would not count as a new
        // one.
        s.engine.Input.PushKeyUp(Key.Q);
        Assert.True(ctrl.IsManualShooting);
        Assert.False(joystick.ActiveSelf);
        s.engine.Input.PushPointerDown(1280, 360); // right edge of the view, level with the centre
        s.engine.Frame(0.02f);
        Assert.True(ctrl.isShoot);
        var cam = Camera.main!;
        // The right edge is 640 pixels from the centre of a view 1280 wide; times the units per
        // pixel, that is the world distance from the camera.
        Assert.Equal(cam.transform.Position.X + 1280 / 2f * cam.UnitsPerPixel, ctrl.shootPoint.X, 2);
        // The aim point lies in the plane of the game, whatever the camera's own depth.
        Assert.Equal(0f, ctrl.shootPoint.Z);
        s.engine.Input.PushPointerUp();
        s.engine.Frame(0.02f);
        Assert.False(ctrl.isShoot);
        s.engine.Input.PushKeyDown(Key.Q);
        s.engine.Frame(0.02f);
        Assert.False(ctrl.IsManualShooting);
        Assert.True(joystick.ActiveSelf);
    }
}
