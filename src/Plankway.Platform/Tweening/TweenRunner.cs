namespace Plankway.Platform.Tweening;

/// <summary>Placeholder until tweens land.</summary>
public sealed class TweenRunner
{
    internal TweenRunner(Scene.Scene scene)
    {
        _ = scene;
    }

    internal void Advance(float gameDeltaTime, float realDeltaTime)
    {
        _ = gameDeltaTime;
        _ = realDeltaTime;
    }
}
