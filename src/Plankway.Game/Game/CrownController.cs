using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Marks a runner's crown object, so that a level root can list one crown per runner and show the
/// leader's. Once the race is decided the crown rides on its runner's head: the dance and the sad pose
/// move the head well away from the spot the crown keeps while running.
/// </summary>
public class CrownController : Behaviour
{
    /// <summary>The head bone the crown sits on after the finish; without one it stays where it is put.</summary>
    public Placement? head;

    /// <summary>Height of the crown's centre above the head bone, along the head's up.</summary>
    public float aboveHead = 0.52f;

    protected override void OnAfterFrame()
    {
        // While the race runs the crown keeps its spot over the runner: the ranking measures from it,
        // and a head bobbing with the run would hand the crown back and forth between two runners
        // side by side. Once the line is crossed the ranking is frozen.
        if (head is not { Owner.IsAlive: true } bone || Level.Instance is not { finishLineCrossed: true })
        {
            return;
        }
        Placement.Position = bone.Position + bone.Up * aboveHead;
    }
}
