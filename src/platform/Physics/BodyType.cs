using System.Numerics;

namespace Roomfire.Platform.Physics;

public enum BodyType { Dynamic, Kinematic, Static }
