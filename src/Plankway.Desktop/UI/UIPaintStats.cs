namespace Plankway.Desktop.UI;

/// <summary>What the UI cost in the last frame: items painted, quads in the batch, and what split it into draws.</summary>
internal sealed class UIPaintStats
{
    public int Items { get; set; }

    public int Quads { get; set; }

    /// <summary>Each one starts a new draw within raylib's batch.</summary>
    public int TextureSwitches { get; set; }

    /// <summary>Each one draws what the batch holds before the scissor changes.</summary>
    public int ClipChanges { get; set; }

    public void Reset()
    {
        Items = 0;
        Quads = 0;
        TextureSwitches = 0;
        ClipChanges = 0;
    }
}
