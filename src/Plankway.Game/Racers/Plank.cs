using System.Globalization;
using System.Numerics;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Physics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// One plank of a runner's stack or of a bridge. It pops up (a quick swell and back) whenever its
/// object is switched on, so every new plank on a stack bounces once, and the bridge builder pops it
/// again, with a ripple, when it is laid on the water.
/// </summary>
public class Plank : Behaviour
{
    /// <summary>The plank's body, set in the template. The drop after a hit looks the body up on the object itself.</summary>
    public PhysicsBody? rb;

    /// <summary>
    /// Whatever holds the plank in place in the template. Our physics has no joints, so this is only a
    /// reference the template may fill; nothing reads it.
    /// </summary>
    public Component? fixedJoint;

    /// <summary>Played when the plank is laid as bridge.</summary>
    public ParticleEffect? rippleEffect;

    /// <summary>The resting scale.</summary>
    public Vector3 initialScale = Vector3.One;

    /// <summary>The scale at the peak of the pop-up.</summary>
    public Vector3 popupScale = new(1.2f, 1.2f, 1.2f);

    /// <summary>Seconds for each half of the pop-up.</summary>
    public float popupTime = 0.1f;

    private float _yPos;
    private int _index;

    // Made with the plank (copies are made ahead of a race), so that a pop-up allocates nothing.
    private readonly Action _settle;

    public Plank()
    {
        _settle = Settle;
    }

    protected override void OnEnabled()
    {
        Popup();
    }

    /// <summary>Swells to <see cref="popupScale"/>, then settles back to <see cref="initialScale"/>, each over <see cref="popupTime"/>.</summary>
    public void Popup()
    {
        Tweens.Scale(Owner, popupScale, popupTime).OnComplete(_settle);
    }

    public void PlayRipple()
    {
        rippleEffect?.Play();
    }

    /// <summary>Stores the height and position number that <see cref="CustomMoveToward"/> works with.</summary>
    public void Init(float yPos, int index)
    {
        _yPos = yPos;
        _index = index;
    }

    /// <summary>
    /// Turns the plank like <paramref name="target"/> and moves it towards the target's spot, at the
    /// stored height, by a step that shrinks with the position number (5 / index; unbounded for index 0,
    /// which lands at once).
    /// </summary>
    public void CustomMoveToward(Placement target)
    {
        Placement.Rotation = target.Rotation;
        var step = 1f / (_index / 5f);
        Log.Info("TimeToReach: " + step.ToString(CultureInfo.InvariantCulture));
        var goal = target.LocalPosition;
        Placement.LocalPosition = MathX.MoveTowards(Placement.LocalPosition, new Vector3(goal.X, _yPos, goal.Z), step);
    }

    private void Settle()
    {
        // The object may have been destroyed with its level between the two halves.
        if (IsAlive)
        {
            Tweens.Scale(Owner, initialScale, popupTime);
        }
    }
}
