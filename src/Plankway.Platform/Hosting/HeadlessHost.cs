using Plankway.Platform.Diagnostics;

namespace Plankway.Platform.Hosting;

/// <summary>
/// Runs a scene without a window at a fixed frame time with scripted input: the way tests,
/// the simulator and the benchmark drive the game.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int seed = 1, float frameTime = 1f / 60f, GameLog? log = null)
    {
        FrameTime = frameTime;
        // Headless runs keep their log in memory unless the caller hands in one that writes somewhere.
        Scene = new Scene.Scene(seed, log ?? new GameLog { Sink = null });
        Input = new ScriptedInput();
        Scene.InputSource = Input;
    }

    public Scene.Scene Scene { get; }

    public ScriptedInput Input { get; }

    public float FrameTime { get; set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.RunFrame(FrameTime);
        }
    }

    /// <summary>Runs frames until the condition holds or the frame budget runs out; true if it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Scene.RunFrame(FrameTime);
        }
        return condition();
    }

    /// <summary>Runs frames covering at least this many seconds of real time.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }
}
