using System.Collections;
using System.Numerics;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Routines;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// The planks a runner carries on its back, bottom first. Gates add planks, which appear one per frame
/// so the stack visibly grows and the template copies are spread over frames; the runner takes them off
/// the top to lay a bridge or loses them when hit. After every change the owning runner is told the new
/// count through <see cref="onStackUpdate"/>.
/// </summary>
public class StackController : Behaviour
{
    // Planks sit this far apart in height on the runner's back.
    private const float PlankSpacing = 0.11f;

    /// <summary>The plank template copied for each new plank.</summary>
    public SceneObject? logRef;

    /// <summary>Colour of each new plank; planks already carried keep theirs.</summary>
    public Color plankColor = Color.White;

    /// <summary>The planks carried, bottom first; the last one is the top.</summary>
    public List<SceneObject> planks = new();

    /// <summary>Told the number of planks after each change, an empty take included.</summary>
    public Action<int>? onStackUpdate;

    /// <summary>
    /// Plank copies made when the level comes up, so that a gate mid-race only brings them to life. In a
    /// level the supply of the template is sized from what its gates give out; outside one every runner
    /// adds this share to it. What a level leaves over is used by the next. Zero makes none ahead.
    /// </summary>
    public int planksMadeAhead;

    // The supply of one template never holds more than this many runners' shares.
    private const int MostSharesReady = 4;

    private bool _reportedMissingTemplate;

    public int PlanksCount => planks.Count;

    // Room for a tall stack from the start, so the lists do not grow mid-race.
    private const int LikelyTallestStack = 64;

    protected override void OnActivated()
    {
        base.OnActivated();
        planks.EnsureCapacity(LikelyTallestStack);
        Owner.EnsureChildCapacity(LikelyTallestStack + 2);
        // Gates close together run several of these side by side.
        while (_spareSteps.Count < 4)
        {
            _spareSteps.Push(new AddStackSteps(this));
        }
    }

    protected override void OnBeforeFirstFrame()
    {
        if (logRef is null || planksMadeAhead <= 0)
        {
            return;
        }
        // In a level, as many as its gates can give out (each gives once, to the first runner through),
        // so that no plank is copied mid-race; elsewhere each runner's own share.
        var levelSupply = PlanksTheLevelGivesOut();
        if (levelSupply > 0)
        {
            Scene!.PrepareCopies(logRef, levelSupply, levelSupply);
        }
        else
        {
            Scene!.PrepareCopies(logRef, planksMadeAhead, planksMadeAhead * MostSharesReady);
        }
    }

    // More than any level hands out; a level that claims more copies the rest as they are wanted.
    private const int MostPlanksMadeAhead = 2000;

    /// <summary>The sum of the gate values of the level this stack races in, at most <see cref="MostPlanksMadeAhead"/>; 0 outside a level.</summary>
    private int PlanksTheLevelGivesOut()
    {
        var root = Owner.Parent;
        while (root is not null && root.Get<Level>() is null)
        {
            root = root.Parent;
        }
        if (root is null)
        {
            return 0;
        }
        var gates = new List<Gate>();
        root.GetAllInChildren(gates, includeInactive: true);
        var total = 0L;
        foreach (var gate in gates)
        {
            total += Math.Max(0, gate.gateValue);
        }
        return (int)Math.Min(total, MostPlanksMadeAhead);
    }

    /// <summary>Adds <paramref name="count"/> planks, one per frame from the end of this frame on; nothing for zero or less.</summary>
    public void AddToStack(int count)
    {
        RunRoutine(AddStackRoutine(count));
    }

    /// <summary>
    /// Takes the top plank off the stack. It stays where it is, under the stack object, until the caller
    /// moves it. Null on an empty stack; the count is announced either way.
    /// </summary>
    public SceneObject? GetPlank()
    {
        SceneObject? top = null;
        if (planks.Count > 0)
        {
            var last = planks.Count - 1;
            top = planks[last];
            planks.RemoveAt(last);
        }
        onStackUpdate?.Invoke(planks.Count);
        return top;
    }

    public void SetPlankColor(Color _color)
    {
        plankColor = _color;
    }

    private IEnumerator AddStackRoutine(int count)
    {
        var steps = _spareSteps.Count > 0 ? _spareSteps.Pop() : new AddStackSteps(this);
        steps.Begin(count);
        return steps;
    }

    // The body of AddStackRoutine, written out so that its object can be reused: every gate a runner takes
    // starts one, and a race should not allocate for it.
    private readonly Stack<AddStackSteps> _spareSteps = new();

    /// <summary>
    /// Once per plank: wait for the end of the frame, then add it. Routines run to their first wait inside
    /// the call, so the wait comes before each plank rather than after it: the caller still sees the old
    /// count when AddToStack returns, and the planks land at the ends of this frame and the next ones.
    /// </summary>
    private sealed class AddStackSteps(StackController stack) : IEnumerator
    {
        private int _count;
        private int _added;
        private bool _waiting;

        public object? Current { get; private set; }

        public void Begin(int count)
        {
            _count = count;
            _added = 0;
            _waiting = false;
            Current = null;
        }

        public bool MoveNext()
        {
            if (_waiting)
            {
                _waiting = false;
                if (stack.logRef is null)
                {
                    if (!stack._reportedMissingTemplate)
                    {
                        stack.Log.Error($"{stack}: no logRef plank template is set; no planks are added.");
                        stack._reportedMissingTemplate = true;
                    }
                    return Done();
                }
                stack.AddPlank(stack.logRef);
                _added++;
            }
            if (_added >= _count)
            {
                return Done();
            }
            _waiting = true;
            Current = Wait.EndOfFrame;
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        private bool Done()
        {
            Current = null;
            stack._spareSteps.Push(this);
            return false;
        }
    }

    private void AddPlank(SceneObject template)
    {
        var copy = Create(template, Placement);
        // Counted after the copy is attached, and every child counts, not only planks: with one other
        // child on the stack object the first plank sits at height 0.
        var children = Placement.ChildCount;
        copy.Placement.LocalPosition = new Vector3(0f, (children - 2) * PlankSpacing, 0f);
        var renderer = copy.Get<MeshRenderer>();
        if (renderer is not null)
        {
            // The renderer's own material, so that recolouring later planks leaves this one alone.
            renderer.Material.Color = plankColor;
        }
        // A template stored switched off pops up here instead of at its creation.
        copy.SetActive(true);
        planks.Add(copy);
        onStackUpdate?.Invoke(planks.Count);
    }
}
