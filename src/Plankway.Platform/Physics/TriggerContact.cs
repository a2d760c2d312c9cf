using Plankway.Platform.Scene;

namespace Plankway.Platform.Physics;

/// <summary>
/// Two colliders touching in one step, at least one a trigger. The registration ids tell a
/// collider that left and joined again (a new contact) from one that stayed.
/// </summary>
internal struct TriggerContact
{
    public Collider A;
    public Collider B;
    public int IdA;
    public int IdB;

    // The colliders' shapes as they were when the contact was found.
    public int ShapeVersionA;
    public int ShapeVersionB;

    // The body's object when the body sits on a parent, so that it hears the contact too.
    public SceneObject? BodyObjectA;
    public SceneObject? BodyObjectB;

    public bool Keep;

    public static long KeyOf(int idA, int idB) => ((long)idA << 32) | (uint)idB;
}
