using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Sits on a reel's container and complains every frame while the weights of its symbols do not add
/// up to 100, so that a designer who mistypes one sees it at once; the draw goes on with the weights as
/// they are.
/// </summary>
public class ReelProbPercentageChecker : Behaviour
{
    // Built once: the complaint repeats every frame and must not allocate each time.
    private string? _message;

    protected override void OnEveryFrame()
    {
        var sum = 0;
        for (var i = 0; i < Owner.ChildCount; i++)
        {
            if (Owner.GetChild(i).Get<Slot>() is { } slot)
            {
                sum += slot._winProbability;
            }
        }
        if (sum != 100)
        {
            _message ??= "Cannot build because you have compile errors in " + Owner.Name + ". Error: Commulative Percentage should be 100.";
            Log.Error(_message);
        }
    }
}
