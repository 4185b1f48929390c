using System.Numerics;
using Roomfire.Game.Content.Levels;

namespace Roomfire.Game.Bot;

/// <summary>
/// The autoplayer's picture of a level's tiles: what the file says stands where (walls, floor, breakable walls,
/// doorways), with a cost per tile filled in from the live level before each search, and one Dijkstra flood
/// from the player's tile that answers "how far, and which way" for every goal at once.
/// </summary>
public sealed class BotGrid
{
    /// <summary>Cost of a tile that cannot be entered.</summary>
    public const int Blocked = int.MaxValue;
    /// <summary>Cost of one straight step; a diagonal costs <see cref="DiagonalStep"/>.</summary>
    public const int Step = 10, DiagonalStep = 14;

    private static readonly (int dx, int dy, int cost)[] Moves =
    [
        (1, 0, Step), (-1, 0, Step), (0, 1, Step), (0, -1, Step),
        (1, 1, DiagonalStep), (1, -1, DiagonalStep), (-1, 1, DiagonalStep), (-1, -1, DiagonalStep),
    ];

    public int Width { get; }
    public int Height { get; }
    public LevelMap Map { get; }

    /// <summary>What the file says of each tile (index col + row × width).</summary>
    public readonly MapTileKind[] kind;
    /// <summary>Breakable by the file (walls with breakable=true).</summary>
    public readonly bool[] breakable;
    /// <summary>Extra cost of entering each tile, set from the live level before a search; <see cref="Blocked"/> when it cannot be entered.</summary>
    public readonly int[] cost;

    // The flood: distance from the start, the tile it was reached from.
    private readonly int[] dist;
    private readonly int[] from;
    private readonly int[] heap;
    private readonly int[] heapPos;
    private int heapCount;
    // Tiles in the order the flood settled them, nearest first.
    private readonly int[] order;
    private int orderCount;
    public int Start { get; private set; } = -1;

    public BotGrid(LevelMap map)
    {
        Map = map;
        Width = map.Width;
        Height = map.Height;
        int n = Width * Height;
        kind = new MapTileKind[n];
        breakable = new bool[n];
        cost = new int[n];
        dist = new int[n];
        from = new int[n];
        heap = new int[n];
        heapPos = new int[n];
        order = new int[n];
        for (int r = 0; r < Height; r++)
            for (int c = 0; c < Width; c++)
            {
                int i = Index(c, r);
                kind[i] = map.KindAt(c, r);
                breakable[i] = map.BreakableAt(c, r);
            }
    }

    public int Index(int col, int row) => col + row * Width;
    public int Col(int i) => i % Width;
    public int Row(int i) => i / Width;
    public bool Contains(int col, int row) => col >= 0 && row >= 0 && col < Width && row < Height;

    public Vector2 Centre(int i) => Map.TileToWorld(Col(i), Row(i));

    /// <summary>The tile under a world point, or -1 outside the map.</summary>
    public int TileAt(Vector2 world)
    {
        var t = Map.WorldToTile(world);
        int c = (int)MathF.Round(t.X), r = (int)MathF.Round(t.Y);
        return Contains(c, r) ? Index(c, r) : -1;
    }

    /// <summary>Path cost from the last flood's start to tile i; <see cref="Blocked"/> when not reached.</summary>
    public int Distance(int i) => i >= 0 && i < dist.Length ? dist[i] : Blocked;

    /// <summary>
    /// Dijkstra from <paramref name="start"/> over <see cref="cost"/>. A diagonal step needs both tiles beside it
    /// open (the body would catch the corner otherwise).
    /// </summary>
    public void Flood(int start)
    {
        Array.Fill(dist, Blocked);
        Array.Fill(from, -1);
        Array.Fill(heapPos, -1);
        heapCount = 0;
        orderCount = 0;
        Start = start;
        if (start < 0) return;
        dist[start] = 0;
        Push(start);
        while (heapCount > 0)
        {
            int i = Pop();
            order[orderCount++] = i;
            int c = Col(i), r = Row(i), d = dist[i];
            foreach (var (dx, dy, stepCost) in Moves)
            {
                int nc = c + dx, nr = r - dy;
                if (!Contains(nc, nr)) continue;
                int j = Index(nc, nr);
                int enter = cost[j];
                if (enter == Blocked) continue;
                if (dx != 0 && dy != 0 && (cost[Index(c + dx, r)] == Blocked || cost[Index(c, r - dy)] == Blocked
                    || cost[Index(c + dx, r)] > 0 || cost[Index(c, r - dy)] > 0)) continue;
                int nd = d + stepCost + enter;
                if (nd >= dist[j]) continue;
                dist[j] = nd;
                from[j] = i;
                if (heapPos[j] < 0) Push(j); else Up(heapPos[j]);
            }
        }
    }

    /// <summary>Reached tiles, nearest first (the k-th settled by the last flood).</summary>
    public int Settled(int k) => order[k];
    public int SettledCount => orderCount;

    /// <summary>The tiles from the flood's start (excluded) to <paramref name="goal"/> (included), into <paramref name="path"/>; false when unreached.</summary>
    public bool PathTo(int goal, List<int> path)
    {
        path.Clear();
        if (goal < 0 || dist[goal] == Blocked) return false;
        for (int i = goal; i != Start && i >= 0; i = from[i]) path.Add(i);
        path.Reverse();
        return true;
    }

    /// <summary>Whether a straight line between two world points stays clear of tiles that cost more than <paramref name="maxCost"/>.</summary>
    public bool Clear(Vector2 a, Vector2 b, int maxCost = 0, float radius = 0f)
    {
        float len = Vector2.Distance(a, b);
        int steps = Math.Max(1, (int)(len / 8f));
        var side = len > 0 ? new Vector2(-(b.Y - a.Y), b.X - a.X) / len * radius : Vector2.Zero;
        for (int s = 0; s <= steps; s++)
        {
            var p = Vector2.Lerp(a, b, s / (float)steps);
            if (!Open(p, maxCost)) return false;
            if (radius > 0 && (!Open(p + side, maxCost) || !Open(p - side, maxCost))) return false;
        }
        return true;
    }

    private bool Open(Vector2 p, int maxCost)
    {
        int i = TileAt(p);
        return i >= 0 && cost[i] != Blocked && cost[i] <= maxCost;
    }

    // ---- binary heap on dist ----
    private void Push(int i)
    {
        heap[heapCount] = i;
        heapPos[i] = heapCount;
        Up(heapCount++);
    }

    private int Pop()
    {
        int top = heap[0];
        heapPos[top] = -2;
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapPos[heap[0]] = 0;
            Down(0);
        }
        return top;
    }

    private void Up(int k)
    {
        while (k > 0)
        {
            int p = (k - 1) / 2;
            if (dist[heap[p]] <= dist[heap[k]]) break;
            Swap(k, p);
            k = p;
        }
    }

    private void Down(int k)
    {
        while (true)
        {
            int l = 2 * k + 1, r = l + 1, m = k;
            if (l < heapCount && dist[heap[l]] < dist[heap[m]]) m = l;
            if (r < heapCount && dist[heap[r]] < dist[heap[m]]) m = r;
            if (m == k) return;
            Swap(k, m);
            k = m;
        }
    }

    private void Swap(int a, int b)
    {
        (heap[a], heap[b]) = (heap[b], heap[a]);
        heapPos[heap[a]] = a;
        heapPos[heap[b]] = b;
    }
}
