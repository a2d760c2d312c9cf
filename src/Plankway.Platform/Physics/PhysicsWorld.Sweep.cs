using System.Numerics;
using System.Runtime.CompilerServices;

namespace Plankway.Platform.Physics;

/// <summary>
/// The broad phase: sort and sweep along one axis. The axis is the one along which the fewest
/// world boxes overlap, measured again every few steps: a world laid out along one axis may still have bodies
/// falling far below it, which would make a spread-based choice pick the height.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Every running collider along the sweep axis, kept in order from step to step: colliders barely
    // move in a step, so an insertion sort puts them back in order in one pass. Ties go by joining
    // order, so the order never depends on the sort.
    private SweepEntry[] _sweep = new SweepEntry[1024];
    private int _sweepCount;
    private bool _sweepStale = true;

    private bool _sweepNeedsSort;

    // Where shapes were built anew since the last sort. Most steps every one of them is still in order
    // with its neighbours, and then so is the whole sweep: a pass over all of it would move nothing.
    // Past the list's length, or after a join or a leave (which move slots), the whole sweep is sorted.
    private readonly int[] _rebuiltSlots = new int[256];
    private int _rebuiltCount;
    private bool _sortWholeSweep;

    private int _kindsVersion;

    // Goes up when a collider joins or leaves. That changes who can start pairs, but no pair of two others:
    // a joining collider's pairs are all looked at anew, a leaving one's contacts are not carried over.
    private int _membersVersion;
    private int _startersMembersAt = -1;
    private int _sweepKindsAt = -1;
    private int _startersKindsAt = -1;
    private int _triggerStarters;
    private int _solidStarters;
    private int[] _activeSlots = new int[1024];

    // The trigger sweep's slots, in order along the axis: the triggers, the entries whose pairs are
    // looked at anew this pass (see SweepEntry.PairsAnew), the triggers among those, and the other
    // unchanged entries that reach as far as a trigger built anew.
    private int[] _triggerSlots = new int[1024];
    private int[] _anewSlots = new int[1024];
    private int[] _anewTriggerSlots = new int[1024];
    private int[] _reachingSlots = new int[1024];

    // Where the list of entries looked at anew starts, as this trigger pass left it; -1 when it listed none.
    private int _anewListedFrom = -1;

    private CandidatePair[] _candidates = new CandidatePair[1024];
    private int _candidateCount;

    /// <summary>
    /// A collider as the sweep reads it once a step: its extent along the axis, its world box, its body
    /// and what it is, side by side, so that most pairs are turned down without touching the collider.
    /// </summary>
    private struct SweepEntry
    {
        public float Min;
        public float Max;
        public int Id;
        public bool IsTrigger;
        public bool IsDynamic;
        public Vector3 BoxMin;
        public Vector3 BoxMax;
        public PhysicsBody? Body;
        public Collider Collider;

        // The collider's shape version as read, and as it was at the last trigger pass (-1: not there).
        public int ShapeVersion;
        public int TriggerSeenVersion;

        // This trigger pass looks at the entry's pairs anew: its shape is new to it, or nothing is carried over.
        public bool PairsAnew;

        public readonly bool CanStart(PairKind kind) => kind == PairKind.Trigger ? IsTrigger : !IsTrigger && IsDynamic;

        /// <summary>The shape is the one the last trigger pass saw.</summary>
        public readonly bool SameAsLastTriggerPass => ShapeVersion == TriggerSeenVersion;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly bool BoxesOverlap(in SweepEntry other) =>
            BoxMin.X <= other.BoxMax.X && BoxMax.X >= other.BoxMin.X &&
            BoxMin.Y <= other.BoxMax.Y && BoxMax.Y >= other.BoxMin.Y &&
            BoxMin.Z <= other.BoxMax.Z && BoxMax.Z >= other.BoxMin.Z;
    }

    /// <summary>What a sweep looks for: solid contacts need a dynamic body on one side, trigger contacts a trigger.</summary>
    private enum PairKind
    {
        Solid,
        Trigger,
    }

    /// <summary>
    /// Collects the pairs whose world boxes overlap and that can matter to <paramref name="kind"/>: a
    /// solid pair is two solids of which exactly one moves with a dynamic body, a trigger pair has a
    /// trigger on one side and the two are not of one body (nor both without one).
    /// </summary>
    private void FindCandidates(PairKind kind)
    {
        _candidateCount = 0;
        if (_colliders.Count < 2 || !AnyCanStart(kind))
        {
            return;
        }
        BringSweepUpToDate();
        if (kind == PairKind.Trigger)
        {
            FindTriggerPairs();
        }
        else
        {
            FindSolidPairs();
        }
    }

    /// <summary>
    /// The few colliders that can start a solid pair (those of dynamic bodies) are swept against all the
    /// others. One walk over the order, from its end, lists them and the others that reach as far as the
    /// next of them, so the many that cannot (laid planks, scenery) cost one look each. The pairs come out
    /// in the order contacts are resolved in, which decides who is pushed first: first each starter's
    /// with those after it, then each other collider's with the starters after it.
    /// </summary>
    private void FindSolidPairs()
    {
        var count = _sweepCount;
        var sweep = _sweep;
        Fit(ref _activeSlots, count);
        Fit(ref _reachingSlots, count);
        // Both lists fill from their ends, so that they end up in the order along the axis.
        var active = count;
        var reaching = count;
        var nextStarterMin = float.PositiveInfinity;
        for (var i = count - 1; i >= 0; i--)
        {
            ref readonly var entry = ref sweep[i];
            if (entry.CanStart(PairKind.Solid))
            {
                _activeSlots[--active] = i;
                nextStarterMin = entry.Min;
            }
            else if (entry.Max >= nextStarterMin)
            {
                _reachingSlots[--reaching] = i;
            }
        }
        for (var a = active; a < count; a++)
        {
            var s = _activeSlots[a];
            ref readonly var first = ref sweep[s];
            var end = first.Max;
            for (var t = s + 1; t < count && sweep[t].Min <= end; t++)
            {
                ConsiderSolid(first, sweep[t]);
            }
        }
        var next = active;
        for (var r = reaching; r < count; r++)
        {
            var s = _reachingSlots[r];
            while (_activeSlots[next] <= s)
            {
                next++;
            }
            ref readonly var other = ref sweep[s];
            var end = other.Max;
            for (var a = next; a < count && sweep[_activeSlots[a]].Min <= end; a++)
            {
                ConsiderSolid(other, sweep[_activeSlots[a]]);
            }
        }
    }

    /// <summary>
    /// Trigger pairs need a trigger on one side and, while the last pass's contacts are carried over, a
    /// shape built anew (or joined) on at least one side: pairs of two shapes as that pass saw them touch
    /// as they did then. Each pair is found from its one that starts earlier along the axis, which looks
    /// forward only at what can complete it: a trigger built anew at everything, any other shape built
    /// anew at the triggers, an unchanged trigger at the shapes built anew, and any other unchanged
    /// shape at the triggers built anew. The last kind is most of the world (laid planks, scenery): one
    /// walk over the order, from its end, sorts the entries into those lists and keeps only the unchanged
    /// shapes that reach the next trigger built anew, so they cost one look each and no call. The pairs'
    /// order does not matter: the trigger pass takes them in key order.
    /// </summary>
    private void FindTriggerPairs()
    {
        var count = _sweepCount;
        var sweep = _sweep;
        Fit(ref _triggerSlots, count);
        Fit(ref _anewSlots, count);
        Fit(ref _anewTriggerSlots, count);
        Fit(ref _reachingSlots, count);
        // Each list fills from its end, so that it ends up in the order along the axis.
        var triggers = count;
        var anew = count;
        var anewTriggers = count;
        var reaching = count;
        var nextAnewTriggerMin = float.PositiveInfinity;
        for (var i = count - 1; i >= 0; i--)
        {
            ref var entry = ref sweep[i];
            var pairsAnew = !_triggersCarried || !entry.SameAsLastTriggerPass;
            entry.PairsAnew = pairsAnew;
            if (pairsAnew)
            {
                _anewSlots[--anew] = i;
            }
            if (entry.IsTrigger)
            {
                _triggerSlots[--triggers] = i;
                if (pairsAnew)
                {
                    _anewTriggerSlots[--anewTriggers] = i;
                    nextAnewTriggerMin = entry.Min;
                }
            }
            else if (!pairsAnew && entry.Max >= nextAnewTriggerMin)
            {
                _reachingSlots[--reaching] = i;
            }
        }
        _anewListedFrom = anew;
        if (anew == count || triggers == count)
        {
            return;
        }
        for (var k = anewTriggers; k < count; k++)
        {
            var s = _anewTriggerSlots[k];
            ref readonly var first = ref sweep[s];
            var end = first.Max;
            for (var t = s + 1; t < count && sweep[t].Min <= end; t++)
            {
                ConsiderTrigger(first, sweep[t]);
            }
        }
        ConsiderAhead(_anewSlots, anew, ofTriggers: false, _triggerSlots, triggers);
        ConsiderAhead(_triggerSlots, triggers, ofTriggers: true, _anewSlots, anew);
        ConsiderAhead(_reachingSlots, reaching, ofTriggers: false, _anewTriggerSlots, anewTriggers);
    }

    /// <summary>
    /// Each listed entry that is (<paramref name="ofTriggers"/>) a trigger or not and whose pairs are not all
    /// looked at anew already against the entries of <paramref name="ahead"/> after it, as far as its extent
    /// reaches. Both lists are in the order along the axis and run to the end of their arrays.
    /// </summary>
    private void ConsiderAhead(int[] firsts, int firstsFrom, bool ofTriggers, int[] ahead, int aheadFrom)
    {
        var sweep = _sweep;
        var count = _sweepCount;
        var next = aheadFrom;
        for (var k = firstsFrom; k < count; k++)
        {
            var s = firsts[k];
            ref readonly var first = ref sweep[s];
            // Anew triggers looked at everything after them already; the reaching list holds neither.
            if (first.IsTrigger != ofTriggers || (first.IsTrigger && first.PairsAnew))
            {
                continue;
            }
            while (next < count && ahead[next] <= s)
            {
                next++;
            }
            var end = first.Max;
            for (var a = next; a < count && sweep[ahead[a]].Min <= end; a++)
            {
                ConsiderTrigger(first, sweep[ahead[a]]);
            }
        }
    }

    /// <summary>
    /// Most steps have no dynamic body at all: then there is no solid pair to look for. Whether a collider
    /// can start a pair changes only with the kinds (joining, leaving, a trigger or kinematic switch, a
    /// new body), so the starters are counted again only then, not read off every collider each step.
    /// </summary>
    private bool AnyCanStart(PairKind kind)
    {
        if (_startersKindsAt != _kindsVersion || _startersMembersAt != _membersVersion)
        {
            _startersKindsAt = _kindsVersion;
            _startersMembersAt = _membersVersion;
            _triggerStarters = 0;
            _solidStarters = 0;
            for (var i = 0; i < _colliders.Count; i++)
            {
                var collider = _colliders[i];
                if (CanStart(collider, PairKind.Trigger))
                {
                    _triggerStarters++;
                }
                else if (CanStart(collider, PairKind.Solid))
                {
                    _solidStarters++;
                }
            }
        }
        return (kind == PairKind.Trigger ? _triggerStarters : _solidStarters) > 0;
    }

    private static bool CanStart(Collider collider, PairKind kind) =>
        kind == PairKind.Trigger ? collider.IsTrigger : !collider.IsTrigger && IsDynamic(collider.CachedBody);

    // The sweep's inner loops call these for every pair whose extents meet along the axis, most of which
    // are turned down at once: inlined, the turned-down ones cost no call.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void ConsiderSolid(in SweepEntry a, in SweepEntry b)
    {
        if (a.IsTrigger || b.IsTrigger || a.IsDynamic == b.IsDynamic || !a.BoxesOverlap(b))
        {
            return;
        }
        AddCandidate(a, b);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void ConsiderTrigger(in SweepEntry a, in SweepEntry b)
    {
        // Same body covers both "no body at all" and two colliders of one body.
        if (a.Body == b.Body || !a.BoxesOverlap(b))
        {
            return;
        }
        AddCandidate(a, b);
    }

    private void AddCandidate(in SweepEntry a, in SweepEntry b)
    {
        if (_candidateCount == _candidates.Length)
        {
            Array.Resize(ref _candidates, _candidates.Length * 2);
        }
        _candidates[_candidateCount++] = a.Id < b.Id
            ? new CandidatePair(a.Collider, b.Collider, TriggerContact.KeyOf(a.Id, b.Id))
            : new CandidatePair(b.Collider, a.Collider, TriggerContact.KeyOf(b.Id, a.Id));
    }

    /// <summary>
    /// A collider's shape was built anew: its entry reads the new extent at once, while the shape is at
    /// hand, and the order is put right before the sweep next looks for pairs. Most colliders stand
    /// still, so the sweep reads nothing else.
    /// </summary>
    internal void NoteShapeRebuilt(Collider collider)
    {
        // A sweep to be built afresh reads everything anyway.
        if (_sweepStale)
        {
            return;
        }
        var slot = collider.SweepSlot;
        if (slot >= 0 && slot < _sweepCount && _sweep[slot].Collider == collider)
        {
            ReadShape(ref _sweep[slot]);
            _sweepNeedsSort = true;
            if (_rebuiltCount < _rebuiltSlots.Length)
            {
                _rebuiltSlots[_rebuiltCount++] = slot;
            }
            else
            {
                _sortWholeSweep = true;
            }
        }
    }

    /// <summary>A trigger switch or a body's kinematic switch changed: which pairs matter may have changed.</summary>
    internal void MarkKindsChanged() => _kindsVersion++;

    /// <summary>Builds the sweep afresh when it must, reads every kind after a switch and restores the order.</summary>
    private void BringSweepUpToDate()
    {
        var sweep = _sweep;
        if (_sweepStale)
        {
            _sweepStale = false;
            _sweepBuiltAfresh = true;
            Fit(ref _sweep, _colliders.Count);
            sweep = _sweep;
            Array.Clear(sweep, 0, _sweepCount);
            _sweepCount = 0;
            for (var i = 0; i < _colliders.Count; i++)
            {
                var collider = _colliders[i];
                collider.SweepSlot = _sweepCount;
                sweep[_sweepCount].Collider = collider;
                sweep[_sweepCount].Id = collider.RegistrationId;
                sweep[_sweepCount].TriggerSeenVersion = -1;
                ReadShape(ref sweep[_sweepCount]);
                _sweepCount++;
            }
            _sweepKindsAt = -1;
            _sweepNeedsSort = true;
            _sortWholeSweep = true;
        }
        if (_sweepKindsAt != _kindsVersion)
        {
            _sweepKindsAt = _kindsVersion;
            for (var i = 0; i < _sweepCount; i++)
            {
                ref var entry = ref sweep[i];
                entry.Body = entry.Collider.CachedBody;
                entry.IsTrigger = entry.Collider.IsTrigger;
                entry.IsDynamic = IsDynamic(entry.Body);
            }
        }
        if (!_sweepNeedsSort)
        {
            return;
        }
        _sweepNeedsSort = false;
        var wholeSweep = _sortWholeSweep;
        _sortWholeSweep = false;
        var rebuilt = _rebuiltCount;
        _rebuiltCount = 0;
        if (!wholeSweep && RebuiltInOrder(rebuilt))
        {
            return;
        }
        for (var i = 1; i < _sweepCount; i++)
        {
            if (!Before(sweep[i], sweep[i - 1]))
            {
                continue;
            }
            var entry = sweep[i];
            var j = i - 1;
            while (j >= 0 && Before(entry, sweep[j]))
            {
                sweep[j + 1] = sweep[j];
                sweep[j + 1].Collider.SweepSlot = j + 1;
                j--;
            }
            sweep[j + 1] = entry;
            entry.Collider.SweepSlot = j + 1;
        }
    }

    /// <summary>
    /// Each entry rebuilt since the last sort is still after the one before it and before the one after
    /// it. All other neighbours are as the last sort left them, so then the whole sweep is in order.
    /// </summary>
    private bool RebuiltInOrder(int rebuilt)
    {
        var sweep = _sweep;
        var last = _sweepCount - 1;
        for (var k = 0; k < rebuilt; k++)
        {
            var slot = _rebuiltSlots[k];
            if ((slot > 0 && Before(sweep[slot], sweep[slot - 1])) || (slot < last && Before(sweep[slot + 1], sweep[slot])))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The running colliders in the order the sweep holds them, to be set beside a plain sort.</summary>
    internal Collider[] SweepOrder()
    {
        var order = new Collider[_sweepCount];
        for (var i = 0; i < _sweepCount; i++)
        {
            order[i] = _sweep[i].Collider;
        }
        return order;
    }

    private static bool Before(in SweepEntry a, in SweepEntry b) => a.Min < b.Min || (a.Min == b.Min && a.Id < b.Id);

    private void ReadShape(ref SweepEntry entry)
    {
        ref readonly var shape = ref entry.Collider.Shape;
        entry.Min = shape.Min[_sweepAxis];
        entry.Max = shape.Max[_sweepAxis];
        entry.BoxMin = shape.Min;
        entry.BoxMax = shape.Max;
        entry.ShapeVersion = entry.Collider.ShapeVersion;
    }

    private void JoinSweep(Collider collider)
    {
        _membersVersion++;
        if (_sweepStale)
        {
            return;
        }
        Fit(ref _sweep, _sweepCount + 1);
        // At the end for now: the next sort carries it to its place.
        collider.SweepSlot = _sweepCount;
        // Its kinds as they stand: a body it turns out not to move with at the next step is a change of kinds.
        var body = collider.CachedBody;
        _sweep[_sweepCount] = new SweepEntry
        {
            Collider = collider,
            Id = collider.RegistrationId,
            TriggerSeenVersion = -1,
            Body = body,
            IsTrigger = collider.IsTrigger,
            IsDynamic = IsDynamic(body),
        };
        ReadShape(ref _sweep[_sweepCount]);
        _sweepCount++;
        _sweepNeedsSort = true;
        _sortWholeSweep = true;
    }

    private void LeaveSweep(Collider collider)
    {
        _membersVersion++;
        var slot = collider.SweepSlot;
        collider.SweepSlot = -1;
        if (_sweepStale)
        {
            return;
        }
        if (slot < 0 || slot >= _sweepCount || _sweep[slot].Collider != collider)
        {
            slot = -1;
            for (var i = 0; i < _sweepCount && slot < 0; i++)
            {
                if (_sweep[i].Collider == collider)
                {
                    slot = i;
                }
            }
            if (slot < 0)
            {
                return;
            }
        }
        // The slots after it move down, those of rebuilt shapes among them.
        _sortWholeSweep = true;
        Array.Copy(_sweep, slot + 1, _sweep, slot, _sweepCount - slot - 1);
        _sweepCount--;
        _sweep[_sweepCount] = default;
        for (var i = slot; i < _sweepCount; i++)
        {
            _sweep[i].Collider.SweepSlot = i;
        }
    }
}
