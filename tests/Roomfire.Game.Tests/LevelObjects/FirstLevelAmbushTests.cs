using System.Numerics;
using Roomfire.Game.Characters;
using Roomfire.Game.Core;
using Roomfire.Game.LevelObjects;
using Roomfire.Game.Spawning;
using Roomfire.Platform;
using Roomfire.Platform.Core;
using Roomfire.Platform.Hosting;
using Roomfire.Platform.Physics;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>The ambush in room D of the shipped first level, walked into the two ways a player comes.</summary>
public class FirstLevelAmbushTests
{
    // South into room C, east along its bottom row and the corridor through d3, up a row past the pillar and on
    // into the room's east half; later back west through d3.
    private const string FromRoomC = """
        0.2 keydown D
        0.6 keyup D
        0.6 keydown S
        4.2 keyup S
        4.2 keydown D
        8.4 keyup D
        8.4 keydown W
        8.65 keyup W
        8.7 keydown D
        10.6 keyup D
        12 keydown A
        16 keyup A
        """;

    // The switch door into room B, along B's open row, south through d2 and its corridor and on east; later
    // back west and north through d2.
    private const string FromRoomB = """
        0.2 keydown D
        2.4 keyup D
        2.9 keydown E
        2.95 keyup E
        3.1 keydown D
        4.3 keyup D
        4.3 keydown S
        4.55 keyup S
        4.6 keydown D
        7.25 keyup D
        7.25 keydown S
        10.1 keyup S
        10.1 keydown D
        11.3 keyup D
        12 keydown A
        13.2 keyup A
        13.3 keydown W
        16 keyup W
        """;

    private static Vector3 PlayerAt() => CharacterMaster.cm!.players[0].transform.Parent!.Position;

    [Theory]
    // the walk, which of the ambush's doors the player comes through (close=d2,d3)
    [InlineData(FromRoomC, 1)]
    [InlineData(FromRoomB, 0)]
    public void Room_D_locks_behind_the_player_sends_two_enemies_and_opens_when_both_fall(string walk, int doorIn)
    {
        GameFixture.ResetStatics();
        var path = Path.Combine(Path.GetTempPath(), $"roomfire-ambush-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, walk);
        Engine e;
        try
        {
            e = HeadlessRunner.Run(new HeadlessOptions { Frames = 1, Seed = 7, InputFile = path, Setup = GameEntry.Setup }).Engine;
        }
        finally { File.Delete(path); }
        var cm = CharacterMaster.cm!;
        // The level's own enemies would make this a fight of chance: they fall at once, and the walk is the same every run.
        Assert.NotEmpty(cm.enemies);
        foreach (var en in cm.enemies.ToList()) GameMaster.SearchCharacter(en.transform)!.gameObject.GetComponent<CharacterData>()!.allive = false;

        var npc = e.Objects.Select(o => o.GetComponent<NPCSpawner>()).Single(n => n != null)!;
        var doors = npc.closeDoor.Select(t => t.gameObject.GetComponent<OpenDoor>()!).ToArray();
        Assert.Equal(2, doors.Length);
        Assert.Equal(npc.closeDoor, npc.openDoor);
        var key = Assert.Single(npc.toActive);
        Assert.NotNull(key.GetComponent<ColorKey>());
        var zone = npc.GetComponent<BoxCollider2D>()!;
        float zoneLeft = npc.transform.Position.X - zone.size.X / 2;
        var door = doors[doorIn].transform.Position;

        int frame = 1;
        void Step(int frames)
        {
            for (int i = 0; i < frames; i++, frame++) e.Frame(HeadlessRunner.FrameSeconds);
        }
        while (!npc.triggerStart && frame < 900) Step(1);
        Assert.True(npc.triggerStart, $"the player never sprang the ambush; he stands at {PlayerAt()}");
        // He is at the east half's edge, and both doors, the one he came through far behind him, are shut and locked.
        Assert.InRange(PlayerAt().X, zoneLeft - 16, zoneLeft + 16);
        Assert.All(doors, d => Assert.False(d.isActive || d.IsOpen));
        Assert.False(key.ActiveSelf);

        Step(2);
        var sent = npc.spawnedEnemies.Where(x => x.IsAlive()).Select(x => x!).ToList();
        Assert.Equal(2, sent.Count);
        Assert.Equal(2, cm.enemies.Count);
        // Each on its own spot along the east wall.
        var spots = sent.Select(s => npc.spawnPts.Single(p => Vector3.Distance(p.Position, s.Position) < 8)).ToList();
        Assert.Equal(2, spots.Distinct().Count());

        sent[0].gameObject.GetComponent<CharacterDamage>()!.DamageChar(1000);
        Step(3);
        Assert.True(npc.triggerStart);
        Assert.All(doors, d => Assert.False(d.isActive));
        Assert.False(key.ActiveSelf);

        sent[1].gameObject.GetComponent<CharacterDamage>()!.DamageChar(1000);
        Step(3);
        Assert.False(npc.triggerStart);
        Assert.Empty(cm.enemies);
        Assert.All(doors, d => Assert.True(d.isActive));
        Assert.True(key.ActiveSelf);

        // And he walks back out through the door that locked behind him.
        Step(1000 - frame);
        var back = PlayerAt();
        if (doorIn == 1) Assert.True(back.X < door.X - 32, $"the player did not get back west through d3: {back}");
        else Assert.True(back.Y > door.Y + 32, $"the player did not get back north through d2: {back}");
    }
}
