using System.Numerics;
using Plankway.Platform.Physics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Makes the joystick avatar's failure read as one. Stepping into the water it drops in with a splash and
/// stays under: nothing walks on water after a loss. Struck by a hazard (a "LoseObject" volume that
/// carries <see cref="Knockdown"/>) it is thrown back off its feet and lies where it lands. It sits on
/// the avatar's body beside <see cref="Player"/>, which ends the level; this only plays the fall, once a
/// life.
/// </summary>
public class AvatarFall : Behaviour
{
    private const string LoseObjectTag = "LoseObject";

    /// <summary>How far the avatar sinks, and how long it takes.</summary>
    private const float SinkDepth = 2.2f;
    private const float SinkSeconds = 0.7f;

    /// <summary>The throw of a hazard: how far back, and how long until it lies on its back.</summary>
    private const float ThrowDistance = 1.6f;
    private const float ThrowSeconds = 0.35f;

    /// <summary>The model that tips over (the avatar's rig), and the splash played at the surface.</summary>
    public SceneObject? model;

    public ParticleEffect? splash;

    [NonSerialized]
    private bool _fallen;

    private readonly Action _sink;
    private readonly Action<float> _tip;

    public AvatarFall()
    {
        _sink = Sink;
        _tip = Tip;
    }

    /// <summary>Whether the avatar has gone in.</summary>
    public bool HasFallen => _fallen;

    /// <summary>Whether what ended it was a hazard's blow rather than a step into the water.</summary>
    public bool WasKnockedDown { get; private set; }

    protected override void OnTriggerEntered(Collider other)
    {
        if (_fallen || !other.CompareTag(LoseObjectTag))
        {
            return;
        }
        _fallen = true;
        var knocked = other.Get<Knockdown>() is not null || other.Owner.GetInParent<Knockdown>() is not null;
        WasKnockedDown = knocked;
        if (knocked)
        {
            // Away from what hit it, across the ground, so the blow is seen before the splash.
            var away = Placement.Position - other.Placement.Position;
            away.Y = 0f;
            away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -Placement.Forward;
            Tweens.Position(Owner, Placement.Position + away * ThrowDistance, ThrowSeconds);
            Tweens.Value(this, 0f, 1f, ThrowSeconds, _tip);
        }
        else
        {
            Sink();
        }
    }

    private void Tip(float t)
    {
        if (model is { IsAlive: true } body)
        {
            body.Placement.LocalEulerAngles = new Vector3(-80f * t, 0f, 0f);
        }
    }

    private void Sink()
    {
        var at = Placement.Position;
        if (splash is { IsAlive: true } effect)
        {
            // The splash stays at the surface where the avatar went in, and goes with the level.
            effect.Owner.SetParent(Level.Instance?.Owner);
            effect.Placement.Position = new Vector3(at.X, 0.05f, at.Z);
            effect.Play();
        }
        Tweens.Position(Owner, new Vector3(at.X, at.Y - SinkDepth, at.Z), SinkSeconds);
    }
}
