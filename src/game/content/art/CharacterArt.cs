using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Content.Art;

/// <summary>
/// Draws the character parts seen from above, facing +x. Every sprite of one part has the same size with the
/// character's origin at its centre, so head, body and legs line up when all three sit on the same point. Corpse
/// and dying pictures use the same origin: the character falls backwards, so the corpse lies along -x (head) to
/// +x (feet) around it.
/// </summary>
public static class CharacterArt
{
    public const int HeadWidth = 48, HeadHeight = 18;
    public const int BodyWidth = 36, BodyHeight = 38;
    public const int LegsWidth = 52, LegsHeight = 22;
    /// <summary>Frames of the dying animation of the body; head and legs have as many.</summary>
    public const int DeathFrames = 6;
    /// <summary>Walk cycle length: standing, then four steps to the full stride.</summary>
    public const int WalkFrames = 5;

    public enum HairStyle { Crop, Swept, Buzz, Ponytail }

    private static float Ease(float t) => t * t * (3 - 2 * t);
    private static float L(float a, float b, float t) => a + (b - a) * t;
    private static Vector2 L(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    // ---------------------------------------------------------------- head

    public static PartSprites Head(string name, Ramp hair, HairStyle[] styles)
    {
        var living = new List<Sprite>();
        for (int i = 0; i < styles.Length; i++)
        {
            var c = new PixelCanvas(HeadWidth, HeadHeight);
            DrawHead(c, new Vector2(1f, 0), 0f, 0f, hair, styles[i]);
            c.Outline(Palette.Outline);
            living.Add(c.ToSprite($"head_{name}_{i}"));
        }
        var death = new List<Sprite>();
        float[] turns = { 18f, -24f };
        for (int i = 0; i < turns.Length; i++)
        {
            var c = new PixelCanvas(HeadWidth, HeadHeight);
            DrawHead(c, CorpseHead + new Vector2(0, i == 0 ? 0.5f : -0.5f), turns[i], 1f, hair, styles[i % styles.Length]);
            c.Outline(Palette.Outline);
            death.Add(c.ToSprite($"head_{name}_dead_{i}"));
        }
        var anim = new List<Sprite>();
        for (int f = 0; f < DeathFrames; f++)
        {
            float t = DeathT(f);
            var c = new PixelCanvas(HeadWidth, HeadHeight);
            // The head snaps back first, then lands and rolls a little to the side it ends on.
            float tilt = Math.Clamp(t * 1.25f, 0f, 1f);
            var pos = L(new Vector2(1f, 0), CorpseHead + new Vector2(0, 0.5f), Ease(t)) + new Vector2(0, MathF.Sin(t * MathF.PI) * 1.2f);
            DrawHead(c, pos, turns[0] * Ease(t), tilt, hair, styles[0]);
            c.Outline(Palette.Outline);
            anim.Add(c.ToSprite($"head_{name}_dying_{f}"));
        }
        return new PartSprites(living, death, anim);
    }

    /// <summary>Where the head of a corpse lies, relative to the character origin.</summary>
    private static readonly Vector2 CorpseHead = new(-16.5f, 0);

    /// <summary>
    /// The head as an implicit shape around <paramref name="centre"/> (offset from the canvas middle, +x forward,
    /// +y down). <paramref name="tilt"/> 0 shows the crown from above with the face at the front rim; 1 shows the
    /// face turned up, crown towards -x (lying on the back).
    /// </summary>
    private static void DrawHead(PixelCanvas c, Vector2 centre, float angleDeg, float tilt, Ramp hair, HairStyle style)
    {
        const float R = 5f;
        float cx = c.Width / 2f + centre.X, cy = c.Height / 2f + centre.Y;
        float a = Angle.ToRadians(angleDeg), cos = MathF.Cos(a), sin = MathF.Sin(a);
        var light = Vector2.Normalize(new Vector2(-1, -1));

        float earU = L(0.4f, -0.4f, tilt);
        float noseU = L(5.4f, 1.2f, tilt);
        float eyeU = L(5.2f, -0.6f, tilt);
        float mouthU = L(7.5f, 2.9f, tilt);
        float hairline = style switch
        {
            HairStyle.Swept => L(3.9f, -2.0f, tilt),
            HairStyle.Buzz => L(3.0f, -2.6f, tilt),
            _ => L(3.5f, -2.3f, tilt),
        };
        float hairR = style == HairStyle.Buzz ? R : R + 0.4f;
        // Light spot towards the top-left of the sphere, in canvas space.
        var spot = new Vector2(-1.9f, -1.9f);

        int ext = 9;
        for (int py = (int)(cy - ext); py <= (int)(cy + ext); py++)
            for (int px = (int)(cx - ext); px <= (int)(cx + ext); px++)
            {
                float dx = px + 0.5f - cx, dy = py + 0.5f - cy;
                // Local head space: u forward (face side), v to the right of the face.
                float u = dx * cos + dy * sin, v = -dx * sin + dy * cos;
                float d = MathF.Sqrt(u * u + v * v);
                Vector2 n = d > 0.01f ? new Vector2(dx, dy) / d : Vector2.Zero;
                float rimDot = Vector2.Dot(n, light) * (d / R);
                bool hi = Vector2.DistanceSquared(new Vector2(dx, dy), spot) < 2.6f * 2.6f;
                bool lo = rimDot < -0.42f;
                uint? col = null;

                bool inSkull = d <= R;
                bool inEar = Sq(u - earU) + Sq(MathF.Abs(v) - 4.9f) <= 1.25f * 1.25f;
                bool inNose = Sq(u - noseU) + Sq(v) <= 1.0f && tilt < 0.5f;
                bool inTail = style == HairStyle.Ponytail && Sq(u - L(-5.7f, -6.3f, tilt)) + Sq(v * 1.2f) <= 2.2f * 2.2f;

                if (inEar && !inSkull) col = Palette.Skin.dark;
                if (inNose && !inSkull) col = Palette.Skin.mid;
                if (inSkull) col = hi ? Palette.Skin.light : lo ? Palette.Skin.dark : Palette.Skin.mid;

                // Hair: the part of the skull behind the hairline, which curves back a little at the temples;
                // lying face-up the hair also frames the sides of the face.
                float line = hairline - 0.06f * v * v + (style == HairStyle.Swept ? 0.35f * v : 0f);
                bool sides = tilt > 0.5f && MathF.Abs(v) > 3.7f && u < 0.8f && style != HairStyle.Buzz;
                bool inHair = d <= hairR && (u < line || sides);
                if (inHair || inTail)
                {
                    bool tailOnly = inTail && !inHair;
                    col = tailOnly ? (v < -0.6f ? hair.light : v > 1f ? hair.dark : hair.mid)
                        : hi ? hair.light : lo ? hair.dark : hair.mid;
                    // A parting line on the swept style; fine stubble dither on the buzz cut.
                    if (style == HairStyle.Swept && tilt < 0.5f && MathF.Abs(v + 1.5f) < 0.5f && u < line - 1.5f && u > -3.6f) col = hair.dark;
                    if (style == HairStyle.Buzz && ((px + py) & 1) == 0 && col == hair.mid) col = Pal.Lerp(hair.mid, Palette.Skin.mid, 0.3f);
                }

                if (inSkull && !inHair && tilt > 0.55f)
                {
                    // Face turned up: closed eyes, the shadow under the nose, the mouth.
                    if (MathF.Abs(u - eyeU) < 0.5f && MathF.Abs(MathF.Abs(v) - 2f) < 0.9f) col = Palette.SkinLine;
                    else if (MathF.Abs(u - noseU) < 0.5f && MathF.Abs(v) < 0.5f) col = Palette.Skin.dark;
                    else if (MathF.Abs(u - mouthU) < 0.5f && MathF.Abs(v) < 1.2f && mouthU < R - 0.8f) col = Palette.SkinLine;
                }
                if (col is uint k) c.SetPixel(px, py, k);
            }
    }

    private static float Sq(float x) => x * x;

    // ---------------------------------------------------------------- body

    private sealed record BodyPose(
        Vector2 chest, Vector2 chestR, Vector2 hips, Vector2 hipsR, float tilt,
        Vector2 hood, Vector2 hoodR,
        Vector2 lShoulder, Vector2 lElbow, Vector2 lHand,
        Vector2 rShoulder, Vector2 rElbow, Vector2 rHand, float lying);

    // Living: shoulders seen from above, both hands forward at the grip. v is canvas-down, so "l" is the top arm.
    private static readonly BodyPose AimPoseA = new(
        new(-1.5f, 0), new(5f, 9.6f), new(-1.5f, 0), new(0.1f, 0.1f), 0f,
        new(-5.6f, 0), new(2.6f, 5.4f),
        new(-0.6f, -9.3f), new(6.4f, -7f), new(11.8f, -1.6f),
        new(-0.6f, 9.3f), new(6f, 7.2f), new(11f, 2.2f), 0f);

    private static readonly BodyPose AimPoseB = AimPoseA with
    {
        lElbow = new(7.8f, -5.8f), lHand = new(13.2f, -1.2f),
        rElbow = new(4.6f, 7.8f), rHand = new(8.8f, 3.2f),
    };

    // Corpses, lying on the back with the head towards -x.
    private static readonly BodyPose CorpseA = new(
        new(-8f, 0), new(5.2f, 7.6f), new(-2.2f, 0), new(4.2f, 6.2f), 0f,
        new(-13.6f, 0), new(2.4f, 4.6f),
        new(-10f, -7f), new(-11f, -11.2f), new(-14f, -14.4f),
        new(-10f, 7f), new(-7.6f, 11.4f), new(-4.4f, 14.6f), 1f);

    private static readonly BodyPose CorpseB = CorpseA with
    {
        tilt = -6f,
        lElbow = new(-13.2f, -10.4f), lHand = new(-15.8f, -14f),
        rElbow = new(-4.6f, 9.8f), rHand = new(0.8f, 10.6f),
    };

    public static PartSprites Body(string name, Ramp cloth)
    {
        var living = new List<Sprite>
        {
            DrawBody($"body_{name}_0", AimPoseA, cloth, hood: true, stripes: false),
            DrawBody($"body_{name}_1", AimPoseB, cloth, hood: false, stripes: true),
        };
        var death = new List<Sprite>
        {
            DrawBody($"body_{name}_dead_0", CorpseA, cloth, hood: true, stripes: false),
            DrawBody($"body_{name}_dead_1", CorpseB, cloth, hood: true, stripes: false),
        };
        var anim = new List<Sprite>();
        for (int f = 0; f < DeathFrames; f++)
        {
            float t = DeathT(f), e = Ease(t);
            var a = AimPoseA; var b = CorpseA;
            float flail = MathF.Sin(t * MathF.PI);
            var pose = new BodyPose(
                L(a.chest, b.chest, e), L(a.chestR, b.chestR, e) * (1f - 0.12f * flail), L(a.hips, b.hips, e), L(a.hipsR, b.hipsR, e), 10f * flail,
                L(a.hood, b.hood, e), L(a.hoodR, b.hoodR, e),
                L(a.lShoulder, b.lShoulder, e), L(a.lElbow, b.lElbow, e) + new Vector2(3f, -3f) * flail, L(a.lHand, b.lHand, e) + new Vector2(5f, -5f) * flail,
                L(a.rShoulder, b.rShoulder, e), L(a.rElbow, b.rElbow, e) + new Vector2(2f, 4f) * flail, L(a.rHand, b.rHand, e) + new Vector2(3f, 6f) * flail,
                e);
            anim.Add(DrawBody($"body_{name}_dying_{f}", pose, cloth, hood: true, stripes: false));
        }
        return new PartSprites(living, death, anim);
    }

    private static Sprite DrawBody(string name, BodyPose p, Ramp cloth, bool hood, bool stripes)
    {
        var c = new PixelCanvas(BodyWidth, BodyHeight);
        float ox = c.Width / 2f, oy = c.Height / 2f;
        Vector2 P(Vector2 v) => new(ox + v.X, oy + v.Y);

        var hoodRamp = new Ramp(cloth.mid, cloth.dark, Pal.Scale(cloth.dark, 0.8f));
        if (hood)
        {
            var h = P(p.hood);
            c.FillEllipse(h.X, h.Y, p.hoodR.X + 1, p.hoodR.Y + 1, Palette.Outline, p.tilt);
            c.FillEllipseShaded(h.X, h.Y, p.hoodR.X, p.hoodR.Y, hoodRamp, p.tilt, 0.4f);
        }

        // The trunk is one or two blobs merged into a single flat mask, then bevel-lit, so there is no seam.
        var trunk = new PixelCanvas(c.Width, c.Height);
        var ch = P(p.chest); var hp = P(p.hips);
        float ex = L(2.4f, 3.2f, p.lying);
        trunk.FillEllipse(ch.X, ch.Y, p.chestR.X, p.chestR.Y, cloth.mid, p.tilt, ex);
        if (p.hipsR.X > 0.5f) trunk.FillEllipse(hp.X, hp.Y, p.hipsR.X, p.hipsR.Y, cloth.mid, p.tilt, ex);
        trunk.Shade(cloth.mid, cloth.light, cloth.dark, 1);
        trunk.Outline(Palette.Outline);
        c.Blit(trunk, 0, 0);

        if (p.lying > 0.55f)
        {
            // Front of the sweatshirt: a pocket on the belly and the drawstrings at the neck.
            var pk = P(p.hips + new Vector2(-0.6f, 0));
            c.FillRect((int)(pk.X - 1.5f), (int)(pk.Y - 3.5f), 4, 7, cloth.dark);
            c.Line((int)(pk.X - 1.5f), (int)(pk.Y - 3.5f), (int)(pk.X + 2f), (int)(pk.Y - 3.5f), Pal.Scale(cloth.dark, 0.8f));
            var nk = P(p.chest + new Vector2(-3.2f, 0));
            c.Line((int)nk.X, (int)(nk.Y - 2), (int)(nk.X + 3), (int)(nk.Y - 2), Palette.Stripe);
            c.Line((int)nk.X, (int)(nk.Y + 1), (int)(nk.X + 3), (int)(nk.Y + 1), Palette.Stripe);
        }

        DrawArm(c, P(p.lShoulder), P(p.lElbow), P(p.lHand), cloth, stripes);
        DrawArm(c, P(p.rShoulder), P(p.rElbow), P(p.rHand), cloth, stripes);
        c.Outline(Palette.Outline);
        return c.ToSprite(name);
    }

    private static void DrawArm(PixelCanvas c, Vector2 s, Vector2 e, Vector2 h, Ramp cloth, bool stripes)
    {
        // Outline first (one pixel wider), so the arm reads apart from the trunk it lies over.
        c.Capsule(s.X, s.Y, e.X, e.Y, 3.0f, Palette.Outline);
        c.Capsule(e.X, e.Y, h.X, h.Y, 2.6f, Palette.Outline);
        c.FillCircle(h.X, h.Y, 2.6f, Palette.Outline);
        c.FillCircle(s.X, s.Y, 3.3f, Palette.Outline);
        c.FillEllipseShaded(s.X, s.Y, 2.4f, 2.4f, cloth, 0, 0.4f);
        c.CapsuleShaded(s.X, s.Y, e.X, e.Y, 2.1f, cloth);
        c.CapsuleShaded(e.X, e.Y, h.X, h.Y, 1.7f, cloth);
        if (stripes)
        {
            var off = Vector2.Normalize(new Vector2(-(e.Y - s.Y), e.X - s.X));
            if (off.Y > 0) off = -off;
            var a = s + off * 1.2f; var b = e + off * 0.9f;
            c.Line((int)a.X, (int)a.Y, (int)b.X, (int)b.Y, Palette.Stripe);
        }
        c.FillEllipseShaded(h.X, h.Y, 1.8f, 1.8f, Palette.Skin, 0, 0.3f);
    }

    // ---------------------------------------------------------------- legs

    private sealed record LegsPose(Vector2 lHip, Vector2 lKnee, Vector2 lAnkle, float lShoe,
                                   Vector2 rHip, Vector2 rKnee, Vector2 rAnkle, float rShoe);

    /// <summary>Shoe look: 0 flat seen from above, negative = heel raised (sole shows), 1 = toes up (lying).</summary>
    private static LegsPose Stride(float s)
    {
        // The top leg steps forward, the bottom one back; the back heel lifts as the stride opens.
        var lh = new Vector2(-1f, -3.4f); var rh = new Vector2(-1f, 3.4f);
        // Long enough that the feet show past the shoulders when the torso faces the walking direction.
        var la = new Vector2(L(1.2f, 16f, s), -3.8f); var ra = new Vector2(L(1.2f, -14.5f, s), 3.8f);
        return new LegsPose(lh, L(lh, la, 0.5f), la, 0f, rh, L(rh, ra, 0.5f), ra, -Math.Clamp(s * 1.4f - 0.3f, 0f, 1f));
    }

    private static readonly LegsPose CorpseLegsA = new(
        new(0f, -3.2f), new(9f, -4f), new(17.5f, -4.8f), 1f,
        new(0f, 3.2f), new(9f, 4.2f), new(17f, 5.4f), 1f);

    private static readonly LegsPose CorpseLegsB = CorpseLegsA with
    {
        lKnee = new(8.6f, -8.4f), lAnkle = new(15.6f, -6f),
        rAnkle = new(18.2f, 3.8f), rKnee = new(9.2f, 3.6f),
    };

    public static PartSprites Legs(string name, Ramp cloth)
    {
        var living = new List<Sprite>();
        for (int f = 0; f < WalkFrames; f++)
            living.Add(DrawLegs($"legs_{name}_{f}", Stride(f / (float)(WalkFrames - 1)), cloth));
        var death = new List<Sprite>
        {
            DrawLegs($"legs_{name}_dead_0", CorpseLegsA, cloth),
            DrawLegs($"legs_{name}_dead_1", CorpseLegsB, cloth),
        };
        var anim = new List<Sprite>();
        var st = Stride(0.35f);
        for (int f = 0; f < DeathFrames; f++)
        {
            float t = DeathT(f), e = Ease(t), kick = MathF.Sin(t * MathF.PI);
            var b = CorpseLegsA;
            var pose = new LegsPose(
                L(st.lHip, b.lHip, e), L(st.lKnee, b.lKnee, e) + new Vector2(2.5f, -2f) * kick, L(st.lAnkle, b.lAnkle, e) + new Vector2(1.5f, -1f) * kick, e,
                L(st.rHip, b.rHip, e), L(st.rKnee, b.rKnee, e) + new Vector2(1.5f, 1.5f) * kick, L(st.rAnkle, b.rAnkle, e), L(st.rShoe, b.rShoe, e));
            anim.Add(DrawLegs($"legs_{name}_dying_{f}", pose, cloth));
        }
        return new PartSprites(living, death, anim);
    }

    private static Sprite DrawLegs(string name, LegsPose p, Ramp cloth)
    {
        var c = new PixelCanvas(LegsWidth, LegsHeight);
        float ox = c.Width / 2f, oy = c.Height / 2f;
        Vector2 P(Vector2 v) => new(ox + v.X, oy + v.Y);
        // The leg further back is drawn first so the forward one overlaps it.
        bool leftFirst = p.lAnkle.X < p.rAnkle.X;
        if (leftFirst) { DrawLeg(c, P(p.lHip), P(p.lKnee), P(p.lAnkle), p.lShoe, cloth); DrawLeg(c, P(p.rHip), P(p.rKnee), P(p.rAnkle), p.rShoe, cloth); }
        else { DrawLeg(c, P(p.rHip), P(p.rKnee), P(p.rAnkle), p.rShoe, cloth); DrawLeg(c, P(p.lHip), P(p.lKnee), P(p.lAnkle), p.lShoe, cloth); }
        c.Outline(Palette.Outline);
        return c.ToSprite(name);
    }

    private static void DrawLeg(PixelCanvas c, Vector2 hip, Vector2 knee, Vector2 ankle, float shoe, Ramp cloth)
    {
        c.Capsule(hip.X, hip.Y, knee.X, knee.Y, 3.4f, Palette.Outline);
        c.Capsule(knee.X, knee.Y, ankle.X, ankle.Y, 3.1f, Palette.Outline);
        c.CapsuleShaded(hip.X, hip.Y, knee.X, knee.Y, 2.6f, cloth);
        c.CapsuleShaded(knee.X, knee.Y, ankle.X, ankle.Y, 2.3f, cloth);

        if (shoe >= 0)
        {
            // Flat shoe (toes forward) blending into an upright shoe seen from above when lying.
            float len = L(3.2f, 2.1f, shoe), fwd = L(2.0f, 2.4f, shoe);
            var s = ankle + new Vector2(fwd, 0);
            c.FillEllipse(s.X, s.Y, len + 1, 2.9f, Palette.Outline);
            c.FillEllipseShaded(s.X, s.Y, len, 1.95f, Palette.Shoe, 0, 0.45f);
            if (shoe > 0.6f) c.FillRect((int)(s.X + len - 1), (int)(s.Y - 1), 1, 2, Palette.Sole);
            else c.SetPixel((int)(s.X + len - 1.5f), (int)(s.Y - 1), Palette.Shoe.light);
        }
        else
        {
            // Heel raised behind the body: the shoe foreshortens and its sole faces back.
            float k = -shoe;
            float len = L(3.2f, 2.2f, k);
            var s = ankle + new Vector2(L(1.4f, -0.4f, k), 0);
            c.FillEllipse(s.X, s.Y, len + 1, 2.9f, Palette.Outline);
            c.FillEllipseShaded(s.X, s.Y, len, 1.95f, Palette.Shoe, 0, 0.45f);
            if (k > 0.3f)
            {
                int sx = (int)MathF.Floor(s.X - len + 0.5f);
                c.FillRect(sx, (int)(s.Y - 1), k > 0.7f ? 2 : 1, 3, Palette.Sole);
            }
        }
    }

    /// <summary>Progress of the dying animation at frame <paramref name="f"/>: starts moving at once, ends lying.</summary>
    private static float DeathT(int f) => (f + 1) / (float)DeathFrames;
}
