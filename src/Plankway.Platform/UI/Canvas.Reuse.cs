using System.Runtime.InteropServices;
using Plankway.Platform.Scene;

namespace Plankway.Platform.UI;

// What the last layout was made from, and the parts of it the next one can keep.
//
// A layout reads nothing but the objects it goes through (their placements, children, components and
// those components' values), the screen size and the font metrics. So while none of that has changed
// the next layout would come out the same and is left out (a menu at rest), and below an object where
// nothing changed and whose parent hands it the same rectangle the last layout's rectangles, draws
// and hits still hold and are copied (a race HUD whose progress bar alone moves). UI components stamp
// their changes on their object's rectangles (LayoutInputs); the record below holds, for every object
// the layout went through, what the scene can change of it.
public sealed partial class Canvas
{
    // None of it goes into a copy of the canvas: a copy starts with no layout of its own.
    [NonSerialized]
    private List<SeenObject> _seen = new(64);

    [NonSerialized]
    private List<SeenObject> _seenBefore = new(64);

    [NonSerialized]
    private List<UIDrawItem> _drawBefore = new(64);

    [NonSerialized]
    private List<HitTarget> _hitsBefore = new(32);

    // For each place in the record: the first place at or after it whose object changed itself.
    [NonSerialized]
    private readonly List<int> _firstChanged = new(64);

    [NonSerialized]
    private bool _laidOut;

    [NonSerialized]
    private bool _drawsListed;

    [NonSerialized]
    private bool _layOutEveryTime;

    // Set by FindChanges when the changes are pinned to objects of the record; read by the next layout.
    [NonSerialized]
    private bool _keepUnchanged;

    // During a layout: whether it copies what did not change from the last one.
    [NonSerialized]
    private bool _keeping;

    [NonSerialized]
    private int _unkeepable;

    [NonSerialized]
    private int _seenInputs;

    [NonSerialized]
    private int _seenScreenWidth;

    [NonSerialized]
    private int _seenScreenHeight;

    [NonSerialized]
    private ITextMeasurer? _seenMeasurer;

    /// <summary>Forgets the last layout: the next one is a whole one, whatever has changed.</summary>
    private void ForgetLayout()
    {
        _laidOut = false;
        _drawsListed = false;
        _seen.Clear();
    }

    /// <summary>
    /// Whether anything the last layout read has changed. When each change is pinned to objects of the
    /// record, the next layout may keep the parts below the others (<see cref="_keepUnchanged"/>).
    /// </summary>
    private bool FindChanges()
    {
        _keepUnchanged = false;
        if (!_laidOut || _layOutEveryTime || Scene is not { } scene || !ReferenceEquals(TextMeasurer, _seenMeasurer)
            || scene.Input.ScreenWidth != _seenScreenWidth || scene.Input.ScreenHeight != _seenScreenHeight
            || scene.LayoutInputs.LastUnpinned > _seenInputs)
        {
            return true;
        }
        var stamped = scene.LayoutInputs.Version != _seenInputs;
        var seen = CollectionsMarshal.AsSpan(_seen);
        _firstChanged.Clear();
        var any = false;
        for (var i = 0; i < seen.Length; i++)
        {
            ref readonly var s = ref seen[i];
            var o = s.Object;
            // A new or reordered child shows in the count, or in the placement of the one that went; a
            // child switched on or off switches its UI components, and that makes a whole layout.
            var changed = o.IsDestroyed || !o.ActiveInHierarchy || o.Placement.WorldVersion != s.WorldVersion
                || o.ChildCount != s.ChildCount || o.ComponentCount != s.ComponentCount
                || (stamped && s.Rect is { } rect && rect.ChangedAt > _seenInputs);
            _firstChanged.Add(changed ? i : int.MaxValue);
            any |= changed;
        }
        if (!any)
        {
            return false;
        }
        for (var i = _firstChanged.Count - 2; i >= 0; i--)
        {
            if (_firstChanged[i] == int.MaxValue)
            {
                _firstChanged[i] = _firstChanged[i + 1];
            }
        }
        _keepUnchanged = true;
        return true;
    }

    private void BeginRecord(bool listDraws)
    {
        // Taken before the layout: a list sizing itself from a child's last size changes an input as it
        // goes, and then the next layout runs again.
        var scene = Scene;
        _seenInputs = scene?.LayoutInputs.Version ?? 0;
        _seenMeasurer = TextMeasurer;
        _seenScreenWidth = scene?.Input.ScreenWidth ?? 1;
        _seenScreenHeight = scene?.Input.ScreenHeight ?? 1;
        _layOutEveryTime = false;
        _unkeepable = -1;
        (_seen, _seenBefore) = (_seenBefore, _seen);
        _seen.Clear();
        if (listDraws)
        {
            (_draw, _drawBefore) = (_drawBefore, _draw);
            _draw.Clear();
        }
        (_hits, _hitsBefore) = (_hitsBefore, _hits);
        _hits.Clear();
    }

    /// <summary>Opens the object's place in the record; <see cref="EndObject"/> fills in what lies below it.</summary>
    private int BeginObject(SceneObject o, UIRect? rect, in Frame parent, bool hasScroll)
    {
        // Made current, so that the next change to it moves its version (it moves only from clean to dirty).
        _ = o.Placement.LocalToWorld;
        var index = _seen.Count;
        _seen.Add(new SeenObject
        {
            Object = o,
            Rect = rect,
            WorldVersion = o.Placement.WorldVersion,
            ChildCount = o.ChildCount,
            ComponentCount = o.ComponentCount,
            In = parent,
            DrawStart = _draw.Count,
            HitStart = _hits.Count,
        });
        if (hasScroll)
        {
            // A scroll view's clamp reads its content, which need not lie below it: never kept.
            _unkeepable = index;
        }
        return index;
    }

    private void EndObject(int index)
    {
        ref var s = ref CollectionsMarshal.AsSpan(_seen)[index];
        s.End = _seen.Count;
        s.DrawEnd = _draw.Count;
        s.HitEnd = _hits.Count;
        s.Keepable = _unkeepable < index;
    }

    /// <summary>Where the first child of the object at <paramref name="before"/> is in the last record, or -1.</summary>
    private int FirstChildBefore(int before) =>
        before >= 0 && before + 1 < _seenBefore[before].End ? before + 1 : -1;

    /// <summary>
    /// The child's place in the last record: the next one there under the same parent, if it is this very
    /// object. Anything else (a child added, gone or moved) leaves it and the ones after to a layout of their own.
    /// </summary>
    private int MatchBefore(SceneObject child, int parentBefore, ref int earlier)
    {
        if (earlier < 0 || earlier >= _seenBefore[parentBefore].End || !ReferenceEquals(_seenBefore[earlier].Object, child))
        {
            return -1;
        }
        var found = earlier;
        earlier = _seenBefore[found].End;
        return found;
    }

    /// <summary>Copies the last layout of the object at <paramref name="before"/> and all below it, if none of it changed and its parent hands it the same frame.</summary>
    private bool TryKeep(int before, in Frame parent)
    {
        if (!_keeping || before < 0)
        {
            return false;
        }
        ref readonly var was = ref CollectionsMarshal.AsSpan(_seenBefore)[before];
        if (!was.Keepable || _firstChanged[before] < was.End || !Same(was.In, parent))
        {
            return false;
        }
        var seenShift = _seen.Count - before;
        var drawShift = _draw.Count - was.DrawStart;
        var hitShift = _hits.Count - was.HitStart;
        Append(_draw, CollectionsMarshal.AsSpan(_drawBefore)[was.DrawStart..was.DrawEnd]);
        Append(_hits, CollectionsMarshal.AsSpan(_hitsBefore)[was.HitStart..was.HitEnd]);
        var kept = Append(_seen, CollectionsMarshal.AsSpan(_seenBefore)[before..was.End]);
        for (var i = 0; i < kept.Length; i++)
        {
            ref var s = ref kept[i];
            s.End += seenShift;
            s.DrawStart += drawShift;
            s.DrawEnd += drawShift;
            s.HitStart += hitShift;
            s.HitEnd += hitShift;
        }
        return true;
    }

    /// <summary>Adds a run of items at once (the list keeps its room from frame to frame) and gives them back in place.</summary>
    private static Span<T> Append<T>(List<T> list, ReadOnlySpan<T> items)
    {
        var start = list.Count;
        CollectionsMarshal.SetCount(list, start + items.Length);
        var added = CollectionsMarshal.AsSpan(list)[start..];
        items.CopyTo(added);
        return added;
    }

    private static bool Same(in Frame a, in Frame b) =>
        a.Local.Equals(b.Local) && a.Clip.Equals(b.Clip) && a.HasClip == b.HasClip && a.Alpha == b.Alpha
        && a.Interactable == b.Interactable && a.BlocksRaycasts == b.BlocksRaycasts
        && a.Space.Scale == b.Space.Scale && a.Space.Offset == b.Space.Offset
        && a.Space.CanvasScale == b.Space.CanvasScale && a.Space.ScreenHeight == b.Space.ScreenHeight;

    /// <summary>One object a layout went through: what the scene can change of it, what its parent handed it, and where its part of the lists lies.</summary>
    private struct SeenObject
    {
        public SceneObject Object;
        public UIRect? Rect;
        public int WorldVersion;
        public int ChildCount;
        public int ComponentCount;
        public Frame In;

        /// <summary>Just past the last object below it in the record.</summary>
        public int End;
        public int DrawStart;
        public int DrawEnd;
        public int HitStart;
        public int HitEnd;

        /// <summary>False when it or something below it is never copied.</summary>
        public bool Keepable;
    }
}
