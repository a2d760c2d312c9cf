using Plankway.Platform.Scene;

namespace Plankway.Platform.Physics;

/// <summary>Trigger contacts: found each step, compared with the last step's, reported to both sides.</summary>
public sealed partial class PhysicsWorld
{
    // Both sets are kept sorted by pair key (lower id, higher id): the order of reporting.
    private TriggerContact[] _current = new TriggerContact[128];
    private long[] _currentKeys = new long[128];
    private int _currentCount;
    private TriggerContact[] _previous = new TriggerContact[128];
    private long[] _previousKeys = new long[128];
    private int _previousCount;

    // This step's candidates by pair key: their places in the candidate list, in key order.
    private const int FewCandidates = 48;
    private long[] _candidateKeys = new long[128];
    private int[] _candidateOrder = new int[128];

    // Candidates that this pass found apart, by pair key in key order, with the axis that parted them:
    // the next pass tries that axis first. A pair that is no candidate for a pass drops out.
    private long[] _apartKeys = new long[128];
    private int[] _apartAxes = new int[128];
    private int _apartCount;
    private long[] _nextApartKeys = new long[128];
    private int[] _nextApartAxes = new int[128];

    // The kinds the last trigger pass went by: while they hold, pairs of shapes it saw are not looked at again.
    private int _triggerKindsAt = -1;

    // This pass carries over the contacts of shapes the last one saw, and looks only at pairs with a shape
    // built anew since.
    private bool _triggersCarried;

    // The sweep was built afresh since the last pass, which then saw none of its entries: nothing is carried.
    private bool _sweepBuiltAfresh;
    private bool _carryOn;

    // No contact of this pass so far began or ended: the last step's list is being brought up to date in place.
    private bool _contactsInPlace;

    /// <summary>
    /// Two shapes that are as the last pass saw them touch as they did then, as long as what can pair with
    /// what (the kinds) is the same: a gate's pane in its own trigger, a laid plank in a ground volume. So
    /// their contacts are carried over from the last step, and the sweep takes on only pairs in which at
    /// least one shape was built anew (or joined). The candidates are then taken in key order and walked
    /// beside the last step's contacts, so that this step's come out sorted with no search and no sort of
    /// the contacts.
    /// </summary>
    private void UpdateTriggers()
    {
        _triggersCarried = _triggerKindsAt == _kindsVersion;
        _anewListedFrom = -1;
        FindCandidates(PairKind.Trigger);
        _triggerKindsAt = _kindsVersion;
        var count = _candidateCount;
        Fit(ref _candidateKeys, count);
        Fit(ref _candidateOrder, count);
        for (var i = 0; i < count; i++)
        {
            _candidateKeys[i] = _candidates[i].Key;
            _candidateOrder[i] = i;
        }
        // A pair is found once, so the keys are all different and the order is the same whatever the sort.
        // A step has a few dozen candidates at most, for which a plain insertion costs least.
        if (count > FewCandidates)
        {
            Array.Sort(_candidateKeys, _candidateOrder, 0, count);
        }
        else
        {
            SortFewCandidates(count);
        }
        _currentCount = 0;
        _contactsInPlace = true;
        _carryOn = _triggersCarried && !_sweepBuiltAfresh;
        _sweepBuiltAfresh = false;
        var last = 0;
        var lastApart = 0;
        var apart = 0;
        for (var k = 0; k < count; k++)
        {
            var key = _candidateKeys[k];
            for (; last < _previousCount && _previousKeys[last] < key; last++)
            {
                CarryOver(last);
            }
            var pair = _candidates[_candidateOrder[k]];
            // A pair the sweep took on is never one carried over: at least one of its shapes is new.
            var touched = last < _previousCount && _previousKeys[last] == key;
            if (StillTouching(last, key, pair.A, pair.B))
            {
                AddCurrent(pair.A, pair.B, key, last, touched: true);
            }
            else
            {
                while (lastApart < _apartCount && _apartKeys[lastApart] < key)
                {
                    lastApart++;
                }
                var axis = lastApart < _apartCount && _apartKeys[lastApart] == key ? _apartAxes[lastApart] : -1;
                if (ShapeContact.Overlaps(pair.A.Shape, pair.B.Shape, ref axis))
                {
                    AddCurrent(pair.A, pair.B, key, last, touched);
                }
                else
                {
                    if (touched)
                    {
                        LeaveInPlace(last);
                    }
                    if (axis >= 0)
                    {
                        Fit(ref _nextApartKeys, apart + 1);
                        Fit(ref _nextApartAxes, apart + 1);
                        _nextApartKeys[apart] = key;
                        _nextApartAxes[apart] = axis;
                        apart++;
                    }
                }
            }
            if (touched)
            {
                last++;
            }
        }
        for (; last < _previousCount; last++)
        {
            CarryOver(last);
        }
        (_apartKeys, _nextApartKeys) = (_nextApartKeys, _apartKeys);
        (_apartAxes, _nextApartAxes) = (_nextApartAxes, _apartAxes);
        _apartCount = apart;
        NoteShapesSeenByTriggerPass();
        // No contact began or ended: the last step's list, brought up to date where it stood, is this one's.
        if (_contactsInPlace)
        {
            return;
        }
        ReportLeft();
        ReportEntered();
        KeepCurrentAsPrevious();
    }

    /// <summary>
    /// Most steps no contact begins or ends, and this step's list is the last one's with a few contacts
    /// found again. While that holds, the list is kept where it is and nothing is copied: the contacts
    /// before <paramref name="previous"/> all stand, so the first one that ends or begins copies them
    /// across and this step's list is built apart from then on.
    /// </summary>
    private void LeaveInPlace(int previous)
    {
        if (!_contactsInPlace)
        {
            return;
        }
        _contactsInPlace = false;
        Fit(ref _current, previous);
        Fit(ref _currentKeys, previous);
        Array.Copy(_previous, _current, previous);
        Array.Copy(_previousKeys, _currentKeys, previous);
        _currentCount = previous;
    }

    private void SortFewCandidates(int count)
    {
        var keys = _candidateKeys;
        var order = _candidateOrder;
        for (var i = 1; i < count; i++)
        {
            var key = keys[i];
            var place = order[i];
            var j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                keys[j + 1] = keys[j];
                order[j + 1] = order[j];
                j--;
            }
            keys[j + 1] = key;
            order[j + 1] = place;
        }
    }

    /// <summary>
    /// The last step's contact holds as it was when both its shapes are still the ones that pass saw: a
    /// contact is recorded with the versions its shapes had at the pass that found it, and carried over
    /// only while they stay the same, so the versions it holds are the ones the last pass saw.
    /// </summary>
    private void CarryOver(int previous)
    {
        ref readonly var contact = ref _previous[previous];
        if (_carryOn && contact.A.RegistrationId == contact.IdA && contact.A.ShapeVersion == contact.ShapeVersionA
            && contact.B.RegistrationId == contact.IdB && contact.B.ShapeVersion == contact.ShapeVersionB)
        {
            // Same shapes, same kinds and so the same bodies: the contact stands as it was recorded.
            if (_contactsInPlace)
            {
                return;
            }
            Fit(ref _current, _currentCount + 1);
            Fit(ref _currentKeys, _currentCount + 1);
            _current[_currentCount] = contact;
            _currentKeys[_currentCount] = _previousKeys[previous];
            _currentCount++;
        }
        else
        {
            LeaveInPlace(previous);
        }
    }

    private void NoteShapesSeenByTriggerPass()
    {
        var sweep = _sweep;
        // The others are as the last pass saw them already.
        if (_anewListedFrom >= 0)
        {
            for (var k = _anewListedFrom; k < _sweepCount; k++)
            {
                ref var entry = ref sweep[_anewSlots[k]];
                entry.TriggerSeenVersion = entry.ShapeVersion;
            }
            return;
        }
        for (var i = 0; i < _sweepCount; i++)
        {
            sweep[i].TriggerSeenVersion = sweep[i].ShapeVersion;
        }
    }

    /// <summary>
    /// Touching in the last step and neither shape built anew since: the overlap test would say the same.
    /// Most contacts are like that (a gate's pane in its own trigger, a plank resting in a ground volume).
    /// </summary>
    private bool StillTouching(int last, long key, Collider a, Collider b) =>
        last < _previousCount && _previousKeys[last] == key
        && _previous[last].ShapeVersionA == a.ShapeVersion && _previous[last].ShapeVersionB == b.ShapeVersion;

    /// <summary>
    /// A contact found this step. <paramref name="last"/> is the place in the last step's list of the pair
    /// when it <paramref name="touched"/> then, else of the first pair after it.
    /// </summary>
    private void AddCurrent(Collider a, Collider b, long key, int last, bool touched)
    {
        var contact = new TriggerContact
        {
            A = a,
            B = b,
            IdA = a.RegistrationId,
            IdB = b.RegistrationId,
            ShapeVersionA = a.ShapeVersion,
            ShapeVersionB = b.ShapeVersion,
            BodyObjectA = BodyObjectApart(a),
            BodyObjectB = BodyObjectApart(b),
        };
        if (touched && _contactsInPlace)
        {
            contact.Keep = true;
            _previous[last] = contact;
            return;
        }
        LeaveInPlace(last);
        Fit(ref _current, _currentCount + 1);
        Fit(ref _currentKeys, _currentCount + 1);
        _current[_currentCount] = contact;
        _currentKeys[_currentCount] = key;
        _currentCount++;
    }

    private static SceneObject? BodyObjectApart(Collider collider)
    {
        var body = collider.CachedBody;
        return body is not null && body.Owner != collider.Owner ? body.Owner : null;
    }

    /// <summary>
    /// Ended contacts report first: a body crossing from one volume onto the next in one
    /// step hears left, then entered, and ends up inside the second.
    /// </summary>
    private void ReportLeft()
    {
        var j = 0;
        for (var i = 0; i < _previousCount; i++)
        {
            var key = _previousKeys[i];
            while (j < _currentCount && _currentKeys[j] < key)
            {
                j++;
            }
            if (j < _currentCount && _currentKeys[j] == key)
            {
                continue;
            }
            // The snapshot is taken before the calls: a callback never changes these arrays.
            var contact = _previous[i];
            Report(contact, entered: false);
        }
    }

    private void ReportEntered()
    {
        var i = 0;
        for (var j = 0; j < _currentCount; j++)
        {
            var key = _currentKeys[j];
            while (i < _previousCount && _previousKeys[i] < key)
            {
                i++;
            }
            ref var contact = ref _current[j];
            if (i < _previousCount && _previousKeys[i] == key)
            {
                contact.Keep = true;
                continue;
            }
            // An earlier callback of this step may have switched one of the two off: then there is no contact.
            contact.Keep = contact.A.RegistrationId == contact.IdA && contact.B.RegistrationId == contact.IdB;
            if (contact.Keep)
            {
                var copy = contact;
                Report(copy, entered: true);
            }
        }
    }

    private void KeepCurrentAsPrevious()
    {
        var oldCount = _previousCount;
        if (AllKept())
        {
            // The usual step: this step's contacts become the last step's as they stand, and the old ones
            // let go of their colliders, so destroyed objects are not kept alive by these arrays.
            (_previous, _current) = (_current, _previous);
            (_previousKeys, _currentKeys) = (_currentKeys, _previousKeys);
            _previousCount = _currentCount;
            Array.Clear(_current, 0, oldCount);
            _currentCount = 0;
            return;
        }
        Fit(ref _previous, _currentCount);
        Fit(ref _previousKeys, _currentCount);
        var kept = 0;
        for (var j = 0; j < _currentCount; j++)
        {
            if (_current[j].Keep)
            {
                _previous[kept] = _current[j];
                _previousKeys[kept] = _currentKeys[j];
                kept++;
            }
        }
        _previousCount = kept;
        // Let go of contacts no longer held, so destroyed objects are not kept alive by these arrays.
        if (oldCount > kept)
        {
            Array.Clear(_previous, kept, oldCount - kept);
        }
        Array.Clear(_current, 0, _currentCount);
        _currentCount = 0;
    }

    private bool AllKept()
    {
        for (var j = 0; j < _currentCount; j++)
        {
            if (!_current[j].Keep)
            {
                return false;
            }
        }
        return true;
    }

    private void Report(in TriggerContact contact, bool entered)
    {
        ReportTo(contact.A.Owner, contact.B, entered);
        if (contact.BodyObjectA is not null)
        {
            ReportTo(contact.BodyObjectA, contact.B, entered);
        }
        ReportTo(contact.B.Owner, contact.A, entered);
        if (contact.BodyObjectB is not null)
        {
            ReportTo(contact.BodyObjectB, contact.A, entered);
        }
    }

    /// <summary>Every running component of the object hears it; ones switched off by an earlier callback do not.</summary>
    private void ReportTo(SceneObject target, Collider other, bool entered)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }
        var components = target.ComponentList;
        // Components added by a callback wait for the next contact.
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsRunning)
            {
                continue;
            }
            try
            {
                if (entered)
                {
                    component.OnTriggerEntered(other);
                }
                else
                {
                    component.OnTriggerLeft(other);
                }
            }
            catch (Exception e) when (!_scene.RethrowComponentErrors)
            {
                _scene.Log.Error($"{component} failed in its trigger {(entered ? "entered" : "left")} work: {e}");
            }
        }
    }
}
