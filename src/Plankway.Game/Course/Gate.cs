using System.Globalization;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Physics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// A plank gate: a see-through pane with a number on it. The first runner through it, the player's
/// or an AI's, gets <see cref="gateValue"/> planks on its stack; the gate then sinks out of sight and
/// its pane bursts. Sits on the gate's root, beside the trigger volume that meets the runners.
/// </summary>
public class Gate : Behaviour
{
    // 100/255 in single precision: every pane is equally see-through, whatever the level data says.
    private const float PaneAlpha = 100f / 255f;

    /// <summary>Planks given to the first runner through.</summary>
    public int gateValue;

    /// <summary>Written in front of the value on the label; it does not change how many planks are given.</summary>
    public string valueSymbol = "";

    public Text3D? gateValueTxt;

    /// <summary>Set by the first runner through; a gate never gives planks twice.</summary>
    public bool isCollected;

    public GateShatter? gateShatter;

    public SceneObject? pillarLeft;

    public SceneObject? pillarRight;

    /// <summary>Tint of the pane; its alpha is replaced at start.</summary>
    public Color gateColor = Color.White;

    public Color GateColor => gateColor;

    protected override void OnBeforeFirstFrame()
    {
        gateColor.a = PaneAlpha;
        if (gateValueTxt is not null)
        {
            gateValueTxt.Text = valueSymbol + gateValue.ToString(CultureInfo.InvariantCulture);
        }
        var pane = gateShatter is not null && gateShatter.IsAlive ? gateShatter.Get<MeshRenderer>() : null;
        if (pane is not null)
        {
            pane.Material.Color = gateColor;
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (isCollected)
        {
            return;
        }
        var isPlayer = other.CompareTag("Player");
        if (!isPlayer && !other.CompareTag("Enemy"))
        {
            return;
        }
        // Before anything else: a second runner in the same physics step must find the gate taken.
        isCollected = true;

        // A runner without a stack still takes the gate; it just gets nothing.
        other.Owner.GetInChildren<StackController>()?.AddToStack(gateValue);
        if (isPlayer)
        {
            CustomEventManager.PlanksCollected(gateValue);
        }

        Tweens.Height(Owner, -2f, 0.25f);
        if (gateValueTxt is not null)
        {
            gateValueTxt.IsEnabled = false;
        }
        if (gateShatter is not null && gateShatter.IsAlive)
        {
            gateShatter.ShatterGate();
        }
    }
}
