namespace Plankway.Platform.Physics;

/// <summary>
/// Two running colliders whose world boxes overlap; A joined the world first. The key is their pair's
/// (see <see cref="TriggerContact.KeyOf"/>), taken from the sweep, which holds the ids side by side.
/// </summary>
internal readonly record struct CandidatePair(Collider A, Collider B, long Key);
