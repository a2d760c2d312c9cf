using System.Numerics;
using Plankway.Platform.Mathematics;

namespace Plankway.Platform.Rendering;

/// <summary>One live particle of an effect, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Seed;

    public readonly float Progress => Lifetime > 0 ? Age / Lifetime : 1f;
}
