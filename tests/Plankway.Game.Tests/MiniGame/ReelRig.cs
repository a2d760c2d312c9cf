using System.Numerics;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Plankway.Platform.Scene;

namespace Plankway.Game.Tests;

/// <summary>
/// One reel in a headless scene, built in code: a container with a symbol per entry at the given local y,
/// the reel's first frame already run (so its rest positions are recorded), and the log and win events
/// counted. The container may be scaled to see that scrolling works in world space.
/// </summary>
internal sealed class ReelRig
{
    public static readonly MiniGameSlotType[] AllTypes =
        [MiniGameSlotType.Coin, MiniGameSlotType.Gem, MiniGameSlotType.Heart, MiniGameSlotType.Costume, MiniGameSlotType.Treasure];

    /// <summary>The usual reel: one of each type, the coin on the middle line.</summary>
    public static readonly float[] RestHeights = [0f, 140f, 280f, 420f, -140f];

    private readonly PlayMiniWinAnimation _countWin;

    public ReelRig(MiniGameSlotType[]? types = null, float[]? heights = null, float frameTime = 0.02f, float scale = 1f, int seed = 1)
    {
        types ??= AllTypes;
        heights ??= RestHeights;
        Log.LineWritten += line => Lines.Add(line);
        Host = new HeadlessHost(seed, frameTime, Log);
        Container = Host.Scene.CreateObject("Reel2");
        Container.Placement.LocalScale = new Vector3(scale, scale, 1f);
        for (var i = 0; i < types.Length; i++)
        {
            var symbol = Host.Scene.CreateObject(types[i].ToString(), Container);
            symbol.Placement.LocalPosition = new Vector3(0f, heights[i], 0f);
            var slot = symbol.Add<Slot>();
            slot._slotType = types[i];
            slot._winProbability = 20;
            slot._animationImage = "MiniGame/" + types[i];
        }
        Reel = Container.Add<Reel>();
        _countWin = () => WinEvents++;
        CustomEventManager.onPlayMiniWinAnimation += _countWin;
        Host.Step();
    }

    public GameLog Log { get; } = new(sink: null);

    public List<LogLine> Lines { get; } = new();

    public HeadlessHost Host { get; }

    public SceneObject Container { get; }

    public Reel Reel { get; }

    public int WinEvents { get; private set; }

    public SceneObject Symbol(MiniGameSlotType type) =>
        Container.Find(type.ToString()) ?? throw new InvalidOperationException($"no {type} on the reel");

    public float Y(MiniGameSlotType type) => Symbol(type).Placement.LocalPosition.Y;

    public void SetY(MiniGameSlotType type, float y) => Symbol(type).Placement.LocalPosition = new Vector3(0f, y, 0f);

    /// <summary>The type on the middle line, also while its bounce (down to -20) is still under way.</summary>
    public MiniGameSlotType Middle
    {
        get
        {
            for (var i = 0; i < Container.ChildCount; i++)
            {
                var child = Container.GetChild(i);
                var y = child.Placement.LocalPosition.Y;
                if (y > Reel.BounceDepth - 1f && y < 1f)
                {
                    return child.Get<Slot>()!._slotType;
                }
            }
            return MiniGameSlotType.None;
        }
    }

    /// <summary>Every symbol's height, rounded to whole units, in sibling order.</summary>
    public int[] Heights()
    {
        var heights = new int[Container.ChildCount];
        for (var i = 0; i < heights.Length; i++)
        {
            heights[i] = (int)MathF.Round(Container.GetChild(i).Placement.LocalPosition.Y);
        }
        return heights;
    }

    public int Count(LogLevel level, string text) => Lines.Count(l => l.Level == level && l.Text == text);

    public List<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    /// <summary>Makes the reel the stoppable last reel of a spin, aiming at the given type.</summary>
    public void MakeStoppable(MiniGameSlotType target, float speed, MiniGameSlotType previous = MiniGameSlotType.None)
    {
        Reel.spin = true;
        Reel.speed = speed;
        Reel._previousSelecetdType = previous;
        Reel.SetSlotAsSelectedWithType(target, lastReel: true);
        Reel.canStopLastReel = true;
    }
}
