/*
 * Pins down the timing of looped tweens and the shape of the easing curves. The loop tests step a
 * HeadlessHost by whole frames and compare the value, the active flag and the completion count
 * with hand-worked results. The ease tests call Evaluate directly, first at and beyond the ends of
 * the range, then at chosen midpoints. A last test joins the two by running eased tweens through
 * the host.
 */
using Plankway.Platform.Hosting;
using Plankway.Platform.Tweening;

namespace Plankway.Platform.Tests.Tweening;

public class TweenLoopAndEaseTests
{
    // A value from 0 to 1 over `seconds`, looped, read after `frames` frames of `frameTime`.
    // 0.03 s frames do not divide 0.1 s legs, so these rows only hold if a leg's leftover time
    // carries into the next leg.
    [Theory]
    [InlineData(LoopKind.PingPong, 1, 0.1f, 0.03f, 3, 0.9f, true)]
    [InlineData(LoopKind.PingPong, 1, 0.1f, 0.03f, 4, 0.8f, true)]
    [InlineData(LoopKind.PingPong, 1, 0.1f, 0.03f, 6, 0.2f, true)]
    [InlineData(LoopKind.PingPong, 1, 0.1f, 0.03f, 7, 0f, false)]
    [InlineData(LoopKind.PingPong, 2, 0.1f, 0.03f, 7, 0.1f, true)]
    [InlineData(LoopKind.PingPong, 2, 0.1f, 0.03f, 9, 0.7f, true)]
    [InlineData(LoopKind.PingPong, 2, 0.1f, 0.03f, 12, 0.4f, true)]
    [InlineData(LoopKind.PingPong, 2, 0.1f, 0.03f, 14, 0f, false)]
    [InlineData(LoopKind.PingPong, -1, 0.1f, 0.03f, 14, 0.2f, true)]
    [InlineData(LoopKind.PingPong, -1, 0.1f, 0.03f, 101, 0.3f, true)]
    [InlineData(LoopKind.Restart, 2, 0.1f, 0.03f, 4, 0.2f, true)]
    [InlineData(LoopKind.Restart, 2, 0.1f, 0.03f, 6, 0.8f, true)]
    [InlineData(LoopKind.Restart, 2, 0.1f, 0.03f, 7, 1f, false)]
    [InlineData(LoopKind.Restart, 1, 0.1f, 0.03f, 4, 1f, false)]
    [InlineData(LoopKind.PingPong, 0, 0.1f, 0.03f, 4, 1f, false)]
    // Several legs inside one long frame: 0.1 s is three 0.03 s legs and a third of the fourth (a way back).
    [InlineData(LoopKind.PingPong, -1, 0.03f, 0.1f, 1, 0.6667f, true)]
    [InlineData(LoopKind.PingPong, 1, 0.03f, 0.1f, 1, 0f, false)]
    public void Looped_value_at_key_times(LoopKind kind, int count, float seconds, float frameTime, int frames, float expected, bool active)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var owner = host.Scene.CreateObject("symbol");
        // NaN matches no expected value, so a row fails if the sink is never called.
        var value = float.NaN;
        var completions = 0;
        // For PingPong a count is a pair of legs, out and back; for Restart it is one run; 0 plays
        // a single leg and -1 never ends. With 0.1 s legs, PingPong 1 after 4 frames is at 0.12 s,
        // 0.02 s into the way back, so 0.8. After 7 frames, 0.21 s is past both legs and it rests
        // at 0. Restart 1 has already ended at 0.12 s.
        var tween = host.Scene.Tweens.Value(owner, 0f, 1f, seconds, v => value = v)
            .SetLoops(count, kind)
            .OnComplete(() => completions++);

        host.Step(frames);

        // Three decimals absorb the rounding of summed frame times; the exact comparison is kept
        // for ended tweens below.
        Assert.Equal(expected, value, 3);
        Assert.Equal(active, tween.IsActive);
        Assert.Equal(active ? 0 : 1, completions);
        if (!active)
        {
            Assert.Equal(expected, value); // an ended loop rests exactly on its last end
        }
    }

    [Fact]
    public void Ping_pong_bounce_goes_down_and_back_once_then_rests_at_the_start()
    {
        var host = new HeadlessHost();
        var symbol = host.Scene.CreateObject("symbol");
        var lowest = 0f;
        // The update callback reads the height after the tween has written it, so the minimum over
        // all frames catches the turning point. Six default frames make one 0.1 s leg, so a frame
        // falls on the turn.
        host.Scene.Tweens.LocalHeight(symbol, -20f, 0.1f)
            .SetLoops(1, LoopKind.PingPong)
            .OnUpdate(() => lowest = MathF.Min(lowest, symbol.Placement.LocalPosition.Y));

        host.Step(30);
        Assert.Equal(-20f, lowest, 3);
        Assert.Equal(0f, symbol.Placement.LocalPosition.Y);
        Assert.False(host.Scene.Tweens.IsTweening(symbol));
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Taken from the enum itself, so an ease added later is checked at its ends without
        // touching this list.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_exactly_0_and_ends_at_exactly_1(Ease ease)
    {
        // Exact equality, because a tween must land on its target with no residue. Inputs below 0
        // or above 1 are held to the ends, and NaN gives 0 instead of spreading into the value.
        Assert.Equal(0f, ease.Evaluate(0f));
        Assert.Equal(1f, ease.Evaluate(1f));
        Assert.Equal(0f, ease.Evaluate(-0.5f));
        Assert.Equal(1f, ease.Evaluate(2f));
        Assert.Equal(0f, ease.Evaluate(float.NaN));
    }

    /// <summary>
    /// Points that tell the curves apart: InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125, and at 0.75
    /// it is 1 - 0.125. The In and Out forms mirror each other, so InBounce at 0.5 is 1 - 0.76563.
    /// The Back and Elastic rows leave the 0 to 1 range, and OutBounce at 2 / 2.75 touches 1 before
    /// its end.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.09968f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.47266f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.76563f)]
    [InlineData(Ease.OutBounce, 2f / 2.75f, 1f)]
    [InlineData(Ease.InBounce, 0.5f, 0.23438f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.01563f)]
    [InlineData(Ease.OutElastic, 0.075f, 1f)]
    [InlineData(Ease.InElastic, 0.5f, -0.01563f)]
    public void Ease_midpoints(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, ease.Evaluate(t), 4);
    }

    [Fact]
    public void A_tween_follows_its_ease_and_overshooting_eases_pass_the_end()
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        var owner = host.Scene.CreateObject("o");
        var quad = new List<float>();
        var back = new List<float>();
        host.Scene.Tweens.Value(owner, 10f, 20f, 1f, quad.Add).SetEase(Ease.InQuad);
        host.Scene.Tweens.Value(owner, 10f, 20f, 1f, back.Add).SetEase(Ease.OutBack);

        host.Step(10);
        // Ten frames of 0.05 s are half of 1 s, and InQuad gives 0.25 there: 10 + 10 * 0.25 =
        // 12.5.
        Assert.Equal(12.5f, quad[^1], 3);
        Assert.True(back[^1] > 20f, $"an out-back tween is past its end half way, got {back[^1]}");
        host.Step(10);
        // Overshoot on the way must not affect the end: both curves stop exactly on 20.
        Assert.Equal(20f, quad[^1]);
        Assert.Equal(20f, back[^1]);
    }
}
