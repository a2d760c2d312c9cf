using System.Numerics;
using Plankway.Platform.Input;
using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>
/// A first level's lesson in steering: while the race runs, a finger swings left and right under "DRAG
/// TO STEER" until the player first drags across the screen; then it fades out and stays away. It rests
/// hidden behind the menus and the result screens (whenever gameplay input is off).
/// </summary>
public class DragHint : Behaviour
{
    /// <summary>The finger that swings, anchored to the hint's centre.</summary>
    public UIRect? finger;

    /// <summary>The group that fades the whole hint.</summary>
    public UIGroup? group;

    /// <summary>How far the finger swings each way, in canvas units, and how long one swing takes.</summary>
    public float swing = 180f;

    public float swingSeconds = 1.4f;

    /// <summary>How far (screen pixels) a held pointer has to move to count as the first drag.</summary>
    public float dragPixels = 12f;

    /// <summary>Seconds to fade in or out.</summary>
    public float fadeSeconds = 0.25f;

    [NonSerialized]
    private bool _learned;

    [NonSerialized]
    private float _dragged;

    [NonSerialized]
    private float _phase;

    /// <summary>Whether the player has dragged since the level came up.</summary>
    public bool Learned => _learned;

    protected override void OnEnabled()
    {
        if (group is not null)
        {
            group.Alpha = 0f;
        }
    }

    protected override void OnEveryFrame()
    {
        var playing = InputController.Enable && GameManager.Instance is { IsAlive: true, _gameRunning: true };
        if (playing && !_learned)
        {
            WatchForDrag();
        }
        var shown = playing && !_learned;
        if (group is not null)
        {
            var step = fadeSeconds > 0f ? Time.RealFrameTime / fadeSeconds : 1f;
            group.Alpha = Platform.Mathematics.MathX.MoveTowards(group.Alpha, shown ? 1f : 0f, step);
        }
        if (shown && finger is not null && swingSeconds > 0f)
        {
            _phase += Time.DeltaTime / swingSeconds;
            var x = MathF.Sin(_phase * MathF.Tau) * swing;
            finger.AnchoredPosition = new Vector2(x, finger.AnchoredPosition.Y);
        }
    }

    private void WatchForDrag()
    {
        var input = Input;
        if (!input.GetButton(InputState.Fire1))
        {
            _dragged = 0f;
            return;
        }
        if (input.TouchCount > 0)
        {
            _dragged += MathF.Abs(input.GetTouch(0).DeltaPosition.X);
        }
        if (_dragged >= dragPixels)
        {
            _learned = true;
        }
    }
}
