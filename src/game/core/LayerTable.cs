using System.Text;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;

namespace Roomfire.Game.Core;

/// <summary>
/// Which layers meet, in one place. Each row names a layer and the only layers it meets (<see cref="Only"/>) or
/// the layers it never meets (<see cref="AllBut"/>); a layer without a row meets every layer. Two layers meet
/// when neither row rules the other out, so the rows can be read, and written, in any order.
/// <see cref="Describe"/> prints the whole matrix (LayerTableTests shows it).
/// </summary>
public static class LayerTable
{
    public readonly record struct Row(int layer, bool only, int[] layers, string why);

    private static Row Only(int layer, string why, params int[] layers) => new(layer, true, layers, why);
    private static Row AllBut(int layer, string why, params int[] layers) => new(layer, false, layers, why);

    public static readonly Row[] Rows =
    {
        AllBut(GameTags.LayerBullet, "bullets pass each other",
            GameTags.LayerBullet),
        // A character root hears of a door once (through its sensor) and of everything else once (through
        // "torso/graphics"), so the sensor and the doorway meet each other alone.
        Only(GameTags.LayerCharacterTrigger, "a character's door sensor feels doorways only",
            GameTags.LayerDoorTrigger),
        Only(GameTags.LayerDoorTrigger, "a doorway feels door sensors only",
            GameTags.LayerCharacterTrigger),
        Only(GameTags.LayerZone, "activator zones feel characters only",
            GameTags.LayerPlayer, GameTags.LayerEnemy),
        // Each character component sees one enter and one exit per pick-up or zone.
        Only(GameTags.LayerWeaponObject, "a gun pick-up meets the player's body and the spawn point it lies on",
            GameTags.LayerPlayer, GameTags.LayerSpawnPoint),
        Only(GameTags.LayerDamageZone, "damage zones hurt bodies and hazards",
            GameTags.LayerPlayer, GameTags.LayerEnemy, GameTags.LayerHazard),
        // Bullets keep one collider each: a hazard's BulletHit counts each bullet as a small blast.
        Only(GameTags.LayerHazard, "barrels and lamps feel zones and bullets",
            GameTags.LayerDamageZone, GameTags.LayerBullet),
        // Characters and bullets crossing a spawn point would only make messages nothing reads.
        Only(GameTags.LayerSpawnPoint, "a spawn point feels the items laid on it (gun pick-ups, the heart on the default layer)",
            GameTags.LayerWeaponObject, 0),
        Only(GameTags.LayerAmbushZone, "a room ambush feels the player only",
            GameTags.LayerPlayer),
    };

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> meet.</summary>
    public static bool Meets(int a, int b) => Allows(a, b) && Allows(b, a);

    private static bool Allows(int layer, int other)
    {
        foreach (var row in Rows)
            if (row.layer == layer && Array.IndexOf(row.layers, other) >= 0 != row.only) return false;
        return true;
    }

    /// <summary>Sets the engine's matrix from the table, every pair of the 32 layers.</summary>
    public static void Configure(PhysicsWorld p)
    {
        for (int a = 0; a < 32; a++)
            for (int b = a; b < 32; b++)
                p.IgnoreLayerCollision(a, b, !Meets(a, b));
    }

    /// <summary>The named layers as a grid ("x" where two meet, columns by number), then the rows with their reasons.</summary>
    public static string Describe()
    {
        var layers = Enumerable.Range(0, 32).Where(i => i == 0 || Layers.LayerToName(i) != "").ToArray();
        string Name(int i) => i == 0 ? "default" : Layers.LayerToName(i);
        var labels = layers.Select(i => $"{Name(i)} ({i})").ToArray();
        int width = labels.Max(l => l.Length);
        var sb = new StringBuilder();
        sb.Append(' ', width).Append(string.Concat(layers.Select(i => $"{i,3}"))).Append('\n');
        for (int k = 0; k < layers.Length; k++)
        {
            sb.Append(labels[k].PadRight(width));
            foreach (int b in layers) sb.Append(Meets(layers[k], b) ? "  x" : "  .");
            sb.Append('\n');
        }
        foreach (var row in Rows)
            sb.Append(Name(row.layer)).Append(row.only ? " meets only " : " meets all but ")
              .Append(string.Join(", ", row.layers.Select(Name))).Append(": ").Append(row.why).Append('\n');
        return sb.ToString();
    }
}
