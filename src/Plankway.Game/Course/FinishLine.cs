using Plankway.Platform.Physics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Sits on the finish line's trigger volume and fires the pillars' effects when the player's runner
/// crosses it. The runners end their own races; AI runners crossing the line set nothing off here.
/// </summary>
public class FinishLine : Behaviour
{
    /// <summary>The effects on the finish pillars, played in this order.</summary>
    public List<ParticleEffect> pillarParticleEffect = new();

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.CompareTag("Player"))
        {
            return;
        }
        for (var i = 0; i < pillarParticleEffect.Count; i++)
        {
            // A hole in the level data's list is skipped, not a reason to leave the other pillars dark.
            var effect = pillarParticleEffect[i];
            if (effect is not null && effect.IsAlive)
            {
                effect.Play();
            }
        }
    }
}
