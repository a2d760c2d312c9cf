namespace Plankway.Platform.Physics;

/// <summary>Two running colliders whose world boxes overlap; A joined the world first.</summary>
internal readonly record struct CandidatePair(Collider A, Collider B);
