namespace Plankway.Platform.Tweening;

/// <summary>What a tween writes each step.</summary>
internal enum TweenKind
{
    Value,
    Position,
    LocalPosition,
    Height,
    LocalHeight,
    Scale,
    Alpha,
    Call,
}
