using System.Numerics;
using System.Text.Json;
using Roomfire.Game.Core;
using Roomfire.Game.LevelObjects;
using Roomfire.Platform.Core;
using Roomfire.Platform.Hosting;
using Roomfire.Platform.Input;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>The level objects of the shipped first level, run headless the way `roomfire --headless` runs it.</summary>
public class FirstLevelObjectTests
{
    private static JsonElement Run(int frames, string script)
    {
        GameFixture.ResetStatics();
        var path = Path.Combine(Path.GetTempPath(), $"roomfire-objects-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, script);
        try
        {
            var result = HeadlessRunner.Run(new HeadlessOptions
            {
                Frames = frames, Seed = 7, InputFile = path, Setup = GameEntry.Setup, ExtraSummary = GameEntry.Summary,
            });
            return JsonDocument.Parse(result.Json).RootElement;
        }
        finally { File.Delete(path); }
    }

    private const string ToTheDoor = "0.2 keydown D\n2.4 keyup D\n";
    private const string UseAndGo = "2.9 keydown E\n2.95 keyup E\n3.1 keydown D\n5.0 keyup D\n";

    [Fact]
    public void The_start_room_door_is_locked_until_its_switch_is_used()
    {
        var stopped = Run(300, ToTheDoor + "3.1 keydown D\n5.0 keyup D\n");
        // The room's east wall is at column 11 (x 352): the closed door holds the player in front of it.
        Assert.InRange(stopped.GetProperty("player")[0].GetSingle(), 300, 340);
        Assert.Equal(0, stopped.GetProperty("doorsOpen").GetInt32());
        // Keys and packs lying about; the hidden pack of the dark room is not counted until it shows.
        Assert.Equal(5, stopped.GetProperty("items").GetInt32());

        var through = Run(300, ToTheDoor + UseAndGo);
        Assert.True(through.GetProperty("player")[0].GetSingle() > 13 * 32);
        var open = Run(200, ToTheDoor + UseAndGo);
        Assert.Equal(1, open.GetProperty("doorsOpen").GetInt32());
        Assert.Equal(0, open.GetProperty("tilesBroken").GetInt32());
    }

    [Fact]
    public void An_enemy_beside_switch_s1_neither_works_it_alone_nor_keeps_the_player_from_it()
    {
        var level = ShippedLevels.Load("01_very_beginner.level");
        level.Tuning.player.undead = true;
        level.Tuning.enemy.undead = true;
        var e = GameFixture.PlayLevel(level, seed: 3);
        e.Frames(3, 1 / 60f);
        var s1 = e.Objects.Where(o => o.IsAlive()).Select(o => o.GetComponent<SwitchOn>()).OfType<SwitchOn>().Single();
        var d1 = Assert.Single(s1.doors);
        var map = level.File.Map;
        Vector3 At(int col, int row) { var p = map.TileToWorld(col, row); return new Vector3(p.X, p.Y, 0); }
        var player = GameMaster.SearchCharacter(CharacterMaster.cm!.players[0].transform)!;
        var enemy = GameMaster.SearchCharacter(CharacterMaster.cm.enemies[0].transform)!;
        void Press()
        {
            e.Input.PushKeyDown(Key.E);
            e.Frame(1 / 60f);
            e.Input.PushKeyUp(Key.E);
            e.Frame(1 / 60f);
        }

        // The switch is on the wall at 11,3; its zone reaches the floor beside it.
        enemy.Position = At(10, 2);
        e.Frames(3, 1 / 60f);
        Press(); // the player is far off, in the start room's west end
        Assert.False(d1.isActive);

        player.Position = At(10, 4);
        e.Frames(3, 1 / 60f);
        enemy.Position = At(4, 8); // the enemy walks off; the player stays at the switch
        e.Frames(3, 1 / 60f);
        Press();
        Assert.True(d1.isActive);
    }
}
