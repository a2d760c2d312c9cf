namespace Plankway.Platform.Scene;

/// <summary>
/// The components that take part in one phase of the frame, in the order they joined.
/// Removal leaves a hole that the end-of-frame compaction closes, so a walk in progress is
/// never disturbed, and nothing is allocated once the list has grown to its working size.
/// </summary>
internal sealed class PhaseList
{
    private readonly Func<Component, int> _getIndex;
    private readonly Action<Component, int> _setIndex;
    private Component?[] _items = new Component?[512];

    // Each slot's component's SitsOut, kept beside the slots so that a walk passes a component sitting
    // out without reading the component itself: most of a level's effects sit out at any time, and
    // reaching into each of them, scattered over the heap, was most of what the walk cost.
    private bool[] _sitsOut = new bool[512];
    private int _count;
    private int _holes;

    public PhaseList(Func<Component, int> getIndex, Action<Component, int> setIndex)
    {
        _getIndex = getIndex;
        _setIndex = setIndex;
    }

    /// <summary>Slots in use, holes included; a walk reads this once at its start.</summary>
    public int Count => _count;

    public int LiveCount => _count - _holes;

    public Component? this[int index] => _items[index];

    /// <summary>Whether the component in this slot sits out; false for a hole.</summary>
    public bool SitsOut(int index) => _sitsOut[index];

    public void SetSitsOut(Component component, bool sitsOut)
    {
        var index = _getIndex(component);
        if (index >= 0 && index < _count && _items[index] == component)
        {
            _sitsOut[index] = sitsOut;
        }
    }

    public void Add(Component component)
    {
        if (_getIndex(component) >= 0)
        {
            return;
        }
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _sitsOut, _items.Length);
        }
        _setIndex(component, _count);
        _sitsOut[_count] = component.SitsOut;
        _items[_count++] = component;
    }

    public void Remove(Component component)
    {
        var index = _getIndex(component);
        if (index < 0 || index >= _count || _items[index] != component)
        {
            return;
        }
        _items[index] = null;
        _sitsOut[index] = false;
        _setIndex(component, -1);
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var item = _items[read];
            if (item is null)
            {
                continue;
            }
            if (write != read)
            {
                _items[write] = item;
                _sitsOut[write] = _sitsOut[read];
                _setIndex(item, write);
            }
            write++;
        }
        Array.Clear(_items, write, _count - write);
        Array.Clear(_sitsOut, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
