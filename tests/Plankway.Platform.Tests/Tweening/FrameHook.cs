using Plankway.Platform.Scene;

namespace Plankway.Platform.Tests.Tweening;

/// <summary>A component that runs a test's action in its every-frame work, and owns tweens in tests.</summary>
internal sealed class FrameHook : Component
{
    public Action<FrameHook>? Action;

    protected internal override void OnEveryFrame() => Action?.Invoke(this);
}
