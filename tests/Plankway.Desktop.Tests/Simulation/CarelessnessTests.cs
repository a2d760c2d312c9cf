/*
 * Checks the simulated hand's late first touch, its spells of looking away and its wandering
 * heading. Each test steps a seeded Carelessness one frame at a time with Tick and then reads that
 * frame's state. The sequence is random but repeatable, so the minute-long test compares totals
 * with wide bands around the class's own settings.
 */
using Plankway.Simulation;

namespace Plankway.Desktop.Tests.Simulation;

public sealed class CarelessnessTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(77)]
    public void Over_a_minute_the_hand_wanders_and_looks_away_about_as_often_as_its_settings_say(int seed)
    {
        var hand = new Carelessness(seed, Frame);
        const int frames = 60 * 60;
        var away = 0;
        var lapses = 0;
        var wasAway = false;
        var squares = 0.0;
        for (var i = 0; i < frames; i++)
        {
            hand.Tick();
            away += hand.LooksAway ? 1 : 0;
            // Counts only the frame where a spell begins, so wasAway must be updated after this
            // line: 30 frames away add 30 to away but 1 here.
            lapses += hand.LooksAway && !wasAway ? 1 : 0;
            wasAway = hand.LooksAway;
            squares += hand.HeadingNoise * hand.HeadingNoise;
        }

        var firstTouch = hand.FirstReactionFrames * Frame;
        // One frame of slack at each end, as the delay is counted in whole frames.
        Assert.InRange(firstTouch, Carelessness.FirstReactionMin - Frame, Carelessness.FirstReactionMax + Frame);
        // About one look away every LapseEverySeconds plus its own length: some 20 a minute.
        Assert.InRange(lapses, 8, 35);
        var share = (double)away / frames;
        // The mean spell divided by the mean gap plus spell: 1 second away after every 4 would
        // give 1 / 5 = 0.2.
        var expected = (Carelessness.LapseMin + Carelessness.LapseMax) / 2 / (Carelessness.LapseEverySeconds + (Carelessness.LapseMin + Carelessness.LapseMax) / 2);
        Assert.InRange(share, expected * 0.5, expected * 1.6);
        var spread = Math.Sqrt(squares / frames);
        Assert.InRange(spread, Carelessness.WanderDegrees * 0.5, Carelessness.WanderDegrees * 1.6);
    }

    [Fact]
    public void A_seed_gives_the_same_hand_every_time_and_another_seed_another()
    {
        static List<(bool, float)> Play(int seed)
        {
            var hand = new Carelessness(seed, Frame);
            var seen = new List<(bool, float)>();
            for (var i = 0; i < 600; i++)
            {
                hand.Tick();
                seen.Add((hand.LooksAway, hand.HeadingNoise));
            }
            return seen;
        }

        // xUnit compares lists item by item, so all 600 frames must match.
        Assert.Equal(Play(5), Play(5));
        Assert.NotEqual(Play(5), Play(6));
    }
}
