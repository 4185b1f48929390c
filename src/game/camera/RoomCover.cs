using System.Numerics;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Cameras;

/// <summary>
/// Which parts of the world the rooms cover with opaque tiles (floor or wall), on a grid of square cells whose
/// first cell is centred at the origin. Shared by every backdrop tile of a level, never copied.
/// </summary>
[SharedReference]
public sealed class RoomCover
{
    private readonly bool[] solid;
    public int Columns { get; }
    public int Rows { get; }
    public float CellSize { get; }

    /// <param name="solid">Column-major from the bottom-left cell: solid[col * rows + row].</param>
    public RoomCover(int columns, int rows, float cellSize, bool[] solid)
    {
        if (solid.Length != columns * rows) throw new ArgumentException("one entry per cell");
        Columns = columns; Rows = rows; CellSize = cellSize; this.solid = solid;
    }

    /// <summary>True when every cell the box touches is covered (nothing behind it can show).</summary>
    public bool Covers(Vector2 min, Vector2 max)
    {
        // A cell spans its centre +- half a cell; a box edge exactly on a cell edge does not touch the next cell.
        int c0 = (int)MathF.Floor(min.X / CellSize + 0.5f), c1 = (int)MathF.Ceiling(max.X / CellSize + 0.5f) - 1;
        int r0 = (int)MathF.Floor(min.Y / CellSize + 0.5f), r1 = (int)MathF.Ceiling(max.Y / CellSize + 0.5f) - 1;
        if (c0 < 0 || r0 < 0 || c1 >= Columns || r1 >= Rows) return false;
        for (int c = c0; c <= c1; c++)
            for (int r = r0; r <= r1; r++)
                if (!solid[c * Rows + r]) return false;
        return true;
    }
}
