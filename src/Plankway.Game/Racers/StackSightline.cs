using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Keeps a runner's head in view behind its own plank stack: the stack rides on the back, between the
/// runner and a camera that follows from behind, and once it is taller than the runner it would hide
/// the runner altogether. Every carried plank that stands in the line from the camera to the head is
/// drawn see-through; it is solid again as soon as it is out of the line or leaves the stack.
/// </summary>
public class StackSightline : Behaviour
{
    /// <summary>How see-through a plank in the way is drawn (its alpha): low, as ten or so of them lie one behind the other.</summary>
    public const float SeeThroughAlpha = 0.06f;

    // Planks within this much of the line count as in the way: the head is a ball, not a point.
    private const float HeadRadius = 0.3f;

    public StackController? stack;

    /// <summary>The head bone; the line runs to the middle of the head above it.</summary>
    public Placement? head;

    /// <summary>Height of the middle of the head above the head bone.</summary>
    public float headCentre = 0.3f;

    private readonly List<MeshRenderer> _faded = new(64);

    protected override void OnAfterFrame()
    {
        RestoreLeavers();
        if (stack is null || head is null || Scene?.Rendering.MainCamera is not { } camera)
        {
            return;
        }
        var eye = camera.Placement.Position;
        var target = head.Position + head.Up * headCentre;
        var planks = stack.planks;
        for (var i = 0; i < planks.Count; i++)
        {
            var plank = planks[i];
            if (!plank.IsAlive || plank.Get<MeshRenderer>() is not { Mesh: { } mesh } renderer)
            {
                continue;
            }
            var inTheWay = CameraClearance.Entry(renderer.Placement.LocalToWorld, mesh.BoundsMin, mesh.BoundsMax, target, eye, HeadRadius) < 1f;
            var index = IndexOfSame(_faded, renderer);
            if (inTheWay && index < 0)
            {
                SetAlpha(renderer, SeeThroughAlpha);
                _faded.Add(renderer);
            }
            else if (!inTheWay && index >= 0)
            {
                SetAlpha(renderer, 1f);
                _faded.RemoveAt(index);
            }
        }
    }

    protected override void OnDisabled()
    {
        for (var i = 0; i < _faded.Count; i++)
        {
            SetAlpha(_faded[i], 1f);
        }
        _faded.Clear();
    }

    /// <summary>A plank laid as bridge or knocked off is solid again, whatever it was on the back.</summary>
    private void RestoreLeavers()
    {
        for (var i = _faded.Count - 1; i >= 0; i--)
        {
            var renderer = _faded[i];
            if (!renderer.IsAlive || stack is null || IndexOfSame(stack.planks, renderer.Owner) < 0)
            {
                if (renderer.IsAlive)
                {
                    SetAlpha(renderer, 1f);
                }
                _faded.RemoveAt(i);
            }
        }
    }

    /// <summary>Where the very object is in the list: a plain look, every frame for every plank, without a comparer's calls.</summary>
    private static int IndexOfSame<T>(List<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }
        return -1;
    }

    private static void SetAlpha(MeshRenderer renderer, float alpha)
    {
        var material = renderer.Material;
        var colour = material.Color;
        colour.a = alpha;
        material.Color = colour;
    }
}
