/*
 * Checks the level object art sprite by sprite, with no scene or level loaded. The wall theory
 * takes its pairs from LevelObjectArt's own colour and kind lists, so an entry added there is
 * tested without an edit here, while the colour and frame tests name their sprites by hand. The
 * second class is a tool more than a test: it passes at once unless ART_SHEET is set, and then
 * writes a sheet for people to look at.
 */
using Roomfire.Game.Content.Art;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Game.Tests;

public class LevelObjectArtTests
{
    public static TheoryData<string, WallKind> ColorsAndKinds()
    {
        var d = new TheoryData<string, WallKind>();
        foreach (var c in LevelObjectArt.Colors)
            foreach (var k in LevelObjectArt.Kinds) d.Add(c, k);
        return d;
    }

    [Theory, MemberData(nameof(ColorsAndKinds))]
    public void Every_colour_and_kind_has_a_whole_and_two_darker_cracked_looks_of_its_size(string color, WallKind kind)
    {
        var whole = LevelObjectArt.Wall(color, kind);
        var (w, h) = TileArt.KindSize(kind);
        Assert.Equal((w, h), (whole.Width, whole.Height));
        // Alpha is the top byte of a pixel, so fully clear pixels are skipped first; otherwise a
        // door leaf's empty sides could count as dark.
        static int Dark(Sprite s) => s.GetPixels().Count(p => p >> 24 != 0 && Pal.Luma(p) < 0.15f);
        var cracked = LevelObjectArt.Cracked(color, kind);
        Assert.Equal(2, cracked.Count);
        Assert.All(cracked, s => Assert.Equal((w, h), (s.Width, s.Height)));
        // The comparison is strict at both steps, so the list must run from light to heavy damage;
        // equal counts or swapped looks fail.
        Assert.True(Dark(whole) < Dark(cracked[0]) && Dark(cracked[0]) < Dark(cracked[1]), $"{color} {kind}");
        // Plain and double tiles fill their cells; a door leaf leaves the doorway's sides clear.
        bool door = kind is WallKind.DoorHor or WallKind.DoorVer;
        // For a door the expected value is false: at least one pixel must be less than fully
        // opaque.
        Assert.Equal(!door, whole.GetPixels().All(p => p >> 24 == 255));
    }

    [Fact]
    public void The_three_colours_read_apart()
    {
        // The mean takes in clear pixels too, so it suits the Plain tiles used below, which are
        // opaque throughout.
        static (double r, double g, double b) Mean(Sprite s)
        {
            var px = s.GetPixels();
            return (px.Average(p => Pal.R(p)), px.Average(p => Pal.G(p)), px.Average(p => Pal.B(p)));
        }
        var blue = Mean(LevelObjectArt.Wall("blue", WallKind.Plain));
        var purple = Mean(LevelObjectArt.Wall("purple", WallKind.Plain));
        var green = Mean(LevelObjectArt.Wall("green", WallKind.Plain));
        Assert.True(blue.b > blue.r && blue.b > blue.g);
        Assert.True(purple.r > purple.g && purple.b > purple.g);
        Assert.True(green.g > green.r && green.g > green.b);
    }

    [Fact]
    public void Tinted_things_are_drawn_in_greys_and_the_sequences_have_their_frames()
    {
        // A fully clear pixel passes whatever colour it holds, since tinting it shows nothing.
        static bool Grey(uint p) => p >> 24 == 0 || (Pal.R(p) == Pal.G(p) && Pal.G(p) == Pal.B(p));
        foreach (var s in new[] { LevelObjectArt.LightBar, LevelObjectArt.LightDotLeft, LevelObjectArt.Flare, LevelObjectArt.Key }.Concat(LevelObjectArt.Indicator))
            Assert.All(s.GetPixels(), p => Assert.True(Grey(p), s.Name));
        for (int k = 1; k <= 3; k++) Assert.True(LevelObjectArt.Screen(k).Count >= 4);
        Assert.Equal(4, LevelObjectArt.MegaHealth.Count);
        Assert.Equal(4, LevelObjectArt.DoorLights("green", vertical: true).Count);
        Assert.NotEqual(LevelObjectArt.LampOn.GetPixels(), LevelObjectArt.LampOff.GetPixels());
    }

    [Fact]
    public void Art_is_the_same_every_time_it_is_drawn()
    {
        // Two separate routes to one picture are compared pixel by pixel. The drawing call counts
        // crack stages from one and the list from zero, so stage 2 is matched with index 1.
        Assert.Equal(TileArt.CrackedWall(TileArt.Purple, WallKind.DoubleVer, 2).GetPixels(), LevelObjectArt.Cracked("purple", WallKind.DoubleVer)[1].GetPixels());
        Assert.Equal(LightArt.Screen(3)[2].GetPixels(), LevelObjectArt.Screen(3)[2].GetPixels());
    }
}

public class LevelObjectArtSheetTests
{
    [Fact]
    public void Write_the_level_object_sheet_when_asked()
    {
        // ART_SHEET=1 (or a directory) writes objects.png beside the other sheets.
        var dir = Environment.GetEnvironmentVariable("ART_SHEET");
        if (string.IsNullOrEmpty(dir)) return;
        // The value 1 only means yes and sends the sheet to /tmp; other non-empty values are used
        // as the directory itself.
        if (dir == "1") dir = "/tmp";
        ArtSheet.SavePng(Path.Combine(dir, "objects.png"), ArtSheet.Compose(LevelObjectArt.Groups(), scale: 3));
        Assert.True(File.Exists(Path.Combine(dir, "objects.png")));
    }
}
