namespace Plankway.Platform.Animation;

/// <summary>Where one animator is in one layer: the state playing, the one it fades from, and their times.</summary>
internal sealed class LayerPlayback
{
    public LayerPlayback(AnimationLayer layer)
    {
        Current = layer.DefaultStateIndex;
        Weight = layer.Weight;
    }

    public int Current;

    /// <summary>Cycles of the current state played so far (1 is the end of a one-shot).</summary>
    public double Time;

    /// <summary>The state faded from, or -1 (none, or the snapshot stands in for it).</summary>
    public int From = -1;

    public double FromTime;

    /// <summary>True while fading from <see cref="Snapshot"/>: a fade cut short by another transition.</summary>
    public bool FromSnapshot;

    public float FadeElapsed;

    public float FadeDuration;

    /// <summary>The state before the current one, for transitions that go back to it; -1 if none.</summary>
    public int Previous = -1;

    public float Weight;

    /// <summary>The layer's pose when a fade was interrupted, held still while the next fade leaves it; made with the rig.</summary>
    public AnimationPose? Snapshot;

    public bool IsFading => From >= 0 || FromSnapshot;

    public float FadeProgress => FadeDuration <= 0f ? 1f : MathF.Min(FadeElapsed / FadeDuration, 1f);

    public void EndFade()
    {
        From = -1;
        FromSnapshot = false;
        FadeElapsed = 0f;
        FadeDuration = 0f;
    }
}
