using System.Numerics;

namespace Plankway.Desktop.Rendering;

/// <summary>
/// The opaque meshes of a frame, gathered into one batch per draw key and handed out nearest batch
/// first: what they cover is then rejected by the depth test before any shading. Batches are kept from
/// frame to frame, and one not used in a frame goes back to a spare pile.
/// Nothing here allocates per frame once the batches have grown to the scene's size.
/// </summary>
internal sealed class OpaqueBatches
{
    private const int SpareBatchesAhead = 64;

    private static readonly Comparison<DrawBatch> NearestFirst = static (a, b) => a.Nearest.CompareTo(b.Nearest);

    // Sized for a busy level's looks from the start: a list or table that grows is an allocation in a frame.
    private readonly Dictionary<DrawKey, DrawBatch> _batches = new(256);
    private readonly List<DrawBatch> _frameBatches = new(256);
    private readonly List<DrawKey> _staleKeys = new(256);
    private readonly Stack<DrawBatch> _spareBatches = new();
    private DrawBatch? _last;
    private long _frame;

    public OpaqueBatches()
    {
        // Looks come and go (a shattered pane, a colour tween): batches for them are taken from a pile made now.
        for (var i = 0; i < SpareBatchesAhead; i++)
        {
            _spareBatches.Push(new DrawBatch(default));
        }
    }

    /// <summary>This frame's batches, nearest first once <see cref="Sort"/> ran.</summary>
    public List<DrawBatch> Frame => _frameBatches;

    public void BeginFrame(long frame)
    {
        _frame = frame;
        _last = null;
    }

    public void Add(in DrawKey key, in Matrix4x4 model, float distanceSquared)
    {
        // Renderers of one look tend to follow one another (a stack of planks): the last batch is tried first.
        if (_last is null || !_last.Key.Equals(key))
        {
            _last = BatchFor(key);
        }
        _last.Add(model, distanceSquared);
    }

    public void Sort() => _frameBatches.Sort(NearestFirst);

    /// <summary>Empties the frame's batches for the next frame and recycles the looks this frame did not use.</summary>
    public void EndFrame()
    {
        for (var i = 0; i < _frameBatches.Count; i++)
        {
            _frameBatches[i].Count = 0;
            _frameBatches[i].Nearest = float.MaxValue;
        }
        _frameBatches.Clear();
        _last = null;
        RecycleUnusedBatches();
    }

    private DrawBatch BatchFor(in DrawKey key)
    {
        if (!_batches.TryGetValue(key, out var batch))
        {
            if (_spareBatches.TryPop(out batch))
            {
                batch.Key = key;
            }
            else
            {
                batch = new DrawBatch(key);
            }
            _batches.Add(key, batch);
        }
        if (batch.LastUsedFrame != _frame)
        {
            batch.LastUsedFrame = _frame;
            _frameBatches.Add(batch);
        }
        return batch;
    }

    /// <summary>
    /// Batches not drawn this frame go back to the spare pile: a look that changes every frame (scrolling
    /// water, a colour tween) then reuses last frame's batch instead of leaving a new one behind each time.
    /// </summary>
    private void RecycleUnusedBatches()
    {
        foreach (var (key, batch) in _batches)
        {
            if (batch.LastUsedFrame != _frame)
            {
                _staleKeys.Add(key);
            }
        }
        for (var i = 0; i < _staleKeys.Count; i++)
        {
            if (_batches.Remove(_staleKeys[i], out var batch))
            {
                _spareBatches.Push(batch);
            }
        }
        _staleKeys.Clear();
    }
}
