using System.Numerics;

namespace Roomfire.Platform.Core;

/// <summary>Degrees and radians. The engine's rotations are degrees, counter-clockwise; math functions take radians.</summary>
public static class Angle
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float ToRadians(float degrees) => degrees * Deg2Rad;
    public static float ToDegrees(float radians) => radians * Rad2Deg;

    /// <summary>Direction of <paramref name="v"/> in degrees, 0 along +x, counter-clockwise, in (-180, 180].</summary>
    public static float Of(Vector2 v) => MathF.Atan2(v.Y, v.X) * Rad2Deg;
}
