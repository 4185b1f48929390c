/*
 * Packs, unpacks and mixes colours held in one uint, red in the lowest byte and alpha in the
 * highest. Mixing splits a colour into channels, computes on each, and repacks through Rgba, whose
 * clamping stops one channel spilling into the next.
 */
namespace Roomfire.Game.Content.Art;

/// <summary>Colour helpers for packed 0xAABBGGRR pixels.</summary>
public static class Pal
{
    public static uint Rgba(int r, int g, int b, int a = 255)
        => (uint)Math.Clamp(r, 0, 255) | ((uint)Math.Clamp(g, 0, 255) << 8) | ((uint)Math.Clamp(b, 0, 255) << 16) | ((uint)Math.Clamp(a, 0, 255) << 24);

    /// <summary>From 0xRRGGBB, opaque.</summary>
    public static uint Hex(uint rgb, int a = 255) => Rgba((int)(rgb >> 16) & 255, (int)(rgb >> 8) & 255, (int)rgb & 255, a);

    public static int R(uint c) => (int)(c & 255);
    public static int G(uint c) => (int)((c >> 8) & 255);
    public static int B(uint c) => (int)((c >> 16) & 255);
    public static int A(uint c) => (int)(c >> 24);

    /// <summary>
    /// Replaces the old alpha instead of multiplying by it.
    /// </summary>
    public static uint WithAlpha(uint c, int a) => (c & 0x00FFFFFFu) | ((uint)Math.Clamp(a, 0, 255) << 24);

    /// <summary>
    /// Alpha is mixed like the colour channels, and t outside 0..1 gives an end colour.
    /// </summary>
    public static uint Lerp(uint x, uint y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        int L(int a, int b) => (int)MathF.Round(a + (b - a) * t);
        return Rgba(L(R(x), R(y)), L(G(x), G(y)), L(B(x), B(y)), L(A(x), A(y)));
    }

    /// <summary>Scales the colour channels, keeping alpha (k &lt; 1 darkens).</summary>
    public static uint Scale(uint c, float k) => Rgba((int)(R(c) * k), (int)(G(c) * k), (int)(B(c) * k), A(c));

    /// <summary>Source-over compositing of straight-alpha colours.</summary>
    public static uint Over(uint dst, uint src)
    {
        int sa = A(src);
        if (sa == 255) return src;
        if (sa == 0) return dst;
        int da = A(dst);
        // The destination shows only through what the source leaves uncovered: alpha 51 over
        // opaque gives fs 0.2, fd 0.8, oa 1.
        float fs = sa / 255f, fd = da / 255f * (1 - fs), oa = fs + fd;
        if (oa <= 0) return 0;
        // Dividing by oa returns to straight alpha; without it, blends over translucent pixels
        // would darken.
        int Ch(int s, int d) => (int)MathF.Round((s * fs + d * fd) / oa);
        return Rgba(Ch(R(src), R(dst)), Ch(G(src), G(dst)), Ch(B(src), B(dst)), (int)MathF.Round(oa * 255));
    }

    /// <summary>
    /// The weights sum to 1, so black gives 0 and white about 1; alpha is ignored.
    /// </summary>
    public static float Luma(uint c) => (0.299f * R(c) + 0.587f * G(c) + 0.114f * B(c)) / 255f;
}
