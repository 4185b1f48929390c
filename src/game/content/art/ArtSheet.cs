using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Content.Art;

/// <summary>
/// Lays the generated art out for people to look at: a contact sheet of every sprite and a small mock room with
/// characters in it, drawn the way the game places sprites (pivot on the position, rotation counter-clockwise).
/// </summary>
public static class ArtSheet
{
    private static readonly uint CheckA = Pal.Hex(0x2A2A31), CheckB = Pal.Hex(0x34343C), Gap = Pal.Hex(0x15151A);

    /// <summary>
    /// Every sprite of <paramref name="groups"/> (default: all game art) scaled by <paramref name="scale"/>, one group
    /// per row band, wrapping at <paramref name="maxWidth"/> pixels, on a checkerboard that shows transparency.
    /// </summary>
    public static (int w, int h, uint[] pixels) Compose(List<(string label, List<Sprite> sprites)>? groups = null, int scale = 4, int maxWidth = 2000)
    {
        groups ??= GameArt.AllGroups();
        scale = Math.Clamp(scale, 1, 16);
        const int pad = 6;
        var places = new List<(Sprite s, int x, int y)>();
        int y = pad, width = 0;
        foreach (var (_, sprites) in groups)
        {
            int x = pad, rowH = 0;
            foreach (var s in sprites)
            {
                int w = s.Width * scale, h = s.Height * scale;
                if (x > pad && x + w > maxWidth) { y += rowH + pad; x = pad; rowH = 0; }
                places.Add((s, x, y));
                x += w + pad; rowH = Math.Max(rowH, h);
                width = Math.Max(width, x);
            }
            y += rowH + pad * 3;
        }
        int height = Math.Max(1, y);
        width = Math.Max(1, width);
        var px = new uint[width * height];
        Array.Fill(px, Gap);
        foreach (var (s, x0, y0) in places)
        {
            var src = s.GetPixels();
            for (int sy = 0; sy < s.Height * scale; sy++)
                for (int sx = 0; sx < s.Width * scale; sx++)
                {
                    int X = x0 + sx, Y = y0 + sy;
                    if (X >= width || Y >= height) continue;
                    uint bg = ((sx / 8 + sy / 8) & 1) == 0 ? CheckA : CheckB;
                    px[Y * width + X] = Pal.Over(bg, src[(sy / scale) * s.Width + sx / scale]);
                }
        }
        return (width, height, px);
    }

    /// <summary>
    /// A 10x7 tile room with walls around, a doorway, two characters (legs under body under head) facing different
    /// ways and a corpse, scaled by <paramref name="scale"/>.
    /// </summary>
    public static (int w, int h, uint[] pixels) ComposeScene(int scale = 2)
    {
        const int T = TileArt.Size, cols = 10, rows = 7;
        int W = cols * T, H = rows * T;
        var img = new uint[W * H];
        for (int ty = 0; ty < rows; ty++)
            for (int tx = 0; tx < cols; tx++)
            {
                bool wall = tx == 0 || ty == 0 || tx == cols - 1 || ty == rows - 1;
                Sprite tile;
                if (tx == cols - 1 && ty == 3) tile = GameArt.DoorwayTile;
                else if (tx == 4 && ty == 0) tile = GameArt.DoorwayTileAlongY;
                else if (wall)
                    tile = (tx, ty) == (0, 2) ? GameArt.CrackedWall : (tx, ty) == (6, rows - 1) ? GameArt.HeavilyCrackedWall
                        : GameArt.WallTiles[(int)(ArtHash.Hash(tx, ty, 7) % 5) switch { 0 => 1, 1 => 2, 2 => 3, _ => 0 }];
                else tile = GameArt.FloorTiles[(int)(ArtHash.Hash(tx, ty, 3) % 9) switch { 0 => 2, 1 => 3, 2 or 3 or 4 => 1, _ => 0 }];
                // Tile (tx, ty) counted from the bottom-left in world space.
                Draw(img, W, H, tile, tx * T + T / 2f, ty * T + T / 2f, 0);
            }

        var corpseHead = GameArt.HeadSet("blond"); var corpseBody = GameArt.BodySet("yellow"); var corpseLegs = GameArt.LegsSet("blue");
        Draw(img, W, H, corpseLegs.death[1], 230, 70, 145);
        Draw(img, W, H, corpseBody.death[1], 230, 70, 145);
        Draw(img, W, H, corpseHead.death[1], 230, 70, 145);

        Character(img, W, H, "brunet", "blue", "black", 0, 0, 3, 96, 120, 25, 10);
        Character(img, W, H, "blond", "purple", "blue", 1, 1, 0, 200, 150, 200, 200);
        Character(img, W, H, "brunet", "yellow", "blue", 2, 0, 4, 140, 60, 90, 70);
        Draw(img, W, H, GameArt.AimMarker, 150, 140, 0);

        var outp = new uint[W * scale * H * scale];
        for (int y = 0; y < H * scale; y++)
            for (int x = 0; x < W * scale; x++) outp[y * W * scale + x] = img[(y / scale) * W + x / scale] | 0xFF000000u;
        return (W * scale, H * scale, outp);
    }

    private static void Character(uint[] img, int W, int H, string head, string body, string legs, int headVar, int bodyVar, int walkFrame,
                                  float x, float y, float torsoDeg, float legsDeg)
    {
        var l = GameArt.LegsSet(legs).living; var b = GameArt.BodySet(body).living; var h = GameArt.HeadSet(head).living;
        Draw(img, W, H, l[Math.Clamp(walkFrame, 0, l.Count - 1)], x, y, legsDeg);
        Draw(img, W, H, b[bodyVar % b.Count], x, y, torsoDeg);
        Draw(img, W, H, h[headVar % h.Count], x, y, torsoDeg);
    }

    /// <summary>
    /// The dying animation of one character as a strip: every frame with legs, body and head on one origin, then
    /// both corpse pictures, scaled by <paramref name="scale"/>.
    /// </summary>
    public static (int w, int h, uint[] pixels) ComposeDying(string head = "brunet", string body = "blue", string legs = "blue", int scale = 4)
    {
        var h = GameArt.HeadSet(head); var b = GameArt.BodySet(body); var l = GameArt.LegsSet(legs);
        const int cell = 56;
        int n = b.deathAnim.Count + b.death.Count + 1;
        int W = cell * n, H = cell;
        var img = new uint[W * H];
        for (int i = 0; i < img.Length; i++) img[i] = ((i % W / 8 + i / W / 8) & 1) == 0 ? CheckA : CheckB;
        void Put(int k, Sprite ls, Sprite bs, Sprite hs)
        {
            float x = k * cell + cell / 2f, y = cell / 2f;
            Draw(img, W, H, ls, x, y, 0); Draw(img, W, H, bs, x, y, 0); Draw(img, W, H, hs, x, y, 0);
        }
        Put(0, l.living[0], b.living[0], h.living[0]);
        for (int f = 0; f < b.deathAnim.Count; f++) Put(f + 1, l.deathAnim[f], b.deathAnim[f], h.deathAnim[f]);
        for (int d = 0; d < b.death.Count; d++) Put(b.deathAnim.Count + 1 + d, l.death[d % l.death.Count], b.death[d], h.death[d % h.death.Count]);
        var outp = new uint[W * scale * H * scale];
        for (int y = 0; y < H * scale; y++)
            for (int x = 0; x < W * scale; x++) outp[y * W * scale + x] = img[(y / scale) * W + x / scale];
        return (W * scale, H * scale, outp);
    }

    /// <summary>Point-sampled, rotated about the pivot by <paramref name="deg"/> counter-clockwise; world y up.</summary>
    private static void Draw(uint[] img, int W, int H, Sprite s, float wx, float wy, float deg)
    {
        var src = s.GetPixels();
        float a = Angle.ToRadians(deg), cos = MathF.Cos(a), sin = MathF.Sin(a);
        float px = s.Pivot.X * s.Width, py = s.Pivot.Y * s.Height;
        int r = (int)MathF.Ceiling(MathF.Sqrt(s.Width * s.Width + s.Height * s.Height) / 2 + 2);
        for (int iy = (int)(H - wy) - r; iy <= (int)(H - wy) + r; iy++)
            for (int ix = (int)wx - r; ix <= (int)wx + r; ix++)
            {
                if (ix < 0 || iy < 0 || ix >= W || iy >= H) continue;
                float dx = ix + 0.5f - wx, dy = H - (iy + 0.5f) - wy;
                float lx = dx * cos + dy * sin, ly = -dx * sin + dy * cos;
                int sx = (int)MathF.Floor(px + lx), syUp = (int)MathF.Floor(py + ly);
                if (sx < 0 || syUp < 0 || sx >= s.Width || syUp >= s.Height) continue;
                uint c = src[(s.Height - 1 - syUp) * s.Width + sx];
                if ((c >> 24) != 0) img[iy * W + ix] = Pal.Over(img[iy * W + ix], c);
            }
    }

    public static void SavePng(string path, (int w, int h, uint[] pixels) image) => Png.Save(path, image.w, image.h, image.pixels);
}
