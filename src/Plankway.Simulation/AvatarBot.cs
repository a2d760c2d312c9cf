using System.Numerics;
using Plankway.Game;
using Plankway.Platform.Hosting;
using Plankway.Platform.Mathematics;

namespace Plankway.Simulation;

/// <summary>
/// Plays a joystick level the way a person does: it looks at the level (<see cref="AvatarView"/>), and
/// every frame it tries the stick in sixteen directions and at rest, playing each a little way into the
/// future as the guide and the avatar would answer it (the guide runs after the stick, the avatar after
/// the guide) against where the moving hazards will be. Of the tries that keep clear of the water and the
/// hazards it takes the one that leaves the shortest way to the goal on the <see cref="WalkMap"/>, and it
/// pushes the stick that way with a finger on the screen (<see cref="StickFinger"/>). It reads the world
/// and writes nothing to it.
/// </summary>
public sealed class AvatarBot
{
    /// <summary>Room kept from a moving hazard beyond the avatar's capsule.</summary>
    public const float HazardClearance = 0.3f;

    // How far ahead each try is played, in steps of this length.
    private const float StepSeconds = 0.05f;
    private const int Steps = 24;

    // A try pushes the stick for this many steps; after that the avatar either stops or keeps going,
    // and the try is safe when one of the two is.
    private const int CommitSteps = 6;
    private const int Directions = 16;

    // A little worth on keeping the same direction, so that two nearly equal ways do not flicker.
    private const float TurnCost = 0.15f;

    private readonly AvatarView _view;
    private readonly StickFinger _finger;
    private readonly Vector2[][] _ahead;
    private readonly int[] _firstPoint;
    private int _reactionFrames;
    private Vector2 _last;
    private readonly Carelessness? _careless;

    /// <param name="careless">A hand that wanders and looks away now and then; null for the steady bot.</param>
    public AvatarBot(AvatarView view, ScriptedInput input, int reactionFrames = 0, Carelessness? careless = null)
    {
        _careless = careless;
        _view = view;
        _finger = new StickFinger(input, view.Stick);
        _reactionFrames = Math.Max(0, reactionFrames);
        var points = 0;
        _firstPoint = new int[view.Hazards.Count];
        for (var i = 0; i < view.Hazards.Count; i++)
        {
            _firstPoint[i] = points;
            points += view.Hazards[i].PointCount;
        }
        _ahead = new Vector2[Steps + 1][];
        for (var k = 0; k <= Steps; k++)
        {
            _ahead[k] = new Vector2[points];
        }
    }

    public AvatarView View => _view;

    /// <summary>The direction the stick is pushed this frame; zero at rest.</summary>
    public Vector2 Push { get; private set; }

    /// <summary>Decides this frame's push; call before the scene runs the frame.</summary>
    public void BeforeFrame(float time)
    {
        _view.Observe(time);
        if (GameManager.Instance is not { IsAlive: true, _gameRunning: true } || !_view.Avatar.IsAlive)
        {
            Lift();
            return;
        }
        if (_reactionFrames > 0)
        {
            _reactionFrames--;
            return;
        }
        if (_careless is not null)
        {
            _careless.Tick();
            if (_careless.LooksAway)
            {
                // Looking away: the thumb stays as it was.
                return;
            }
        }
        LookAhead();
        var push = Choose();
        if (_careless is not null && push != Vector2.Zero)
        {
            var turn = _careless.HeadingNoise * MathX.Deg2Rad;
            var (sin, cos) = MathF.SinCos(turn);
            push = new Vector2(push.X * cos + push.Y * sin, -push.X * sin + push.Y * cos);
        }
        Push = push;
        if (push == Vector2.Zero)
        {
            _finger.Lift();
        }
        else
        {
            _finger.Push(push);
            _last = push;
        }
    }

    /// <summary>Takes the finger off the screen (the level is over).</summary>
    public void Lift()
    {
        _finger.Lift();
        Push = Vector2.Zero;
    }

    private void LookAhead()
    {
        var hazards = _view.Hazards;
        for (var i = 0; i < hazards.Count; i++)
        {
            var count = hazards[i].PointCount;
            for (var k = 0; k <= Steps; k++)
            {
                hazards[i].Predict(k * StepSeconds, _ahead[k].AsSpan(_firstPoint[i], count));
            }
        }
    }

    private Vector2 Choose()
    {
        var best = Vector2.Zero;
        var bestScore = float.PositiveInfinity;
        var latest = -1;
        var latestPush = Vector2.Zero;
        for (var d = -1; d < Directions; d++)
        {
            Vector2 push;
            if (d < 0)
            {
                push = Vector2.Zero;
            }
            else
            {
                var angle = d * (2f * MathF.PI / Directions);
                push = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            }
            var stopFails = Try(push, keepGoing: false, out var end);
            var goFails = push == Vector2.Zero ? stopFails : Try(push, keepGoing: true, out _);
            if (stopFails > Steps || goFails > Steps)
            {
                var score = _view.Map.ToGoal(end) + (push == Vector2.Zero ? 0f : TurnCost * (1f - Vector2.Dot(push, _last)));
                if (score < bestScore)
                {
                    bestScore = score;
                    best = push;
                }
            }
            var lasts = Math.Max(stopFails, goFails);
            if (lasts > latest)
            {
                latest = lasts;
                latestPush = push;
            }
        }
        // Nothing is safe all the way: put the trouble off for as long as possible.
        return float.IsFinite(bestScore) ? best : latestPush;
    }

    /// <summary>
    /// Plays the push ahead: the stick pushed for the commit steps, then held or let go. Returns the
    /// first step that would touch water or a hazard (past <see cref="Steps"/> when none does), and
    /// where the avatar is at the end of the commit.
    /// </summary>
    private int Try(Vector2 push, bool keepGoing, out Vector2 end)
    {
        var avatar = _view.Position;
        var guide = _view.GuidePosition;
        var step = _view.Speed * StepSeconds;
        end = avatar;
        var map = _view.Map;
        var reach = AvatarView.AvatarRadius + HazardClearance;
        for (var k = 1; k <= Steps; k++)
        {
            if (push != Vector2.Zero && (k <= CommitSteps || keepGoing))
            {
                guide = MathX.MoveTowards(guide, guide + push, step);
                avatar = MathX.MoveTowards(avatar, guide, step);
            }
            if (k == CommitSteps)
            {
                end = avatar;
            }
            if (map.IsShut(avatar) || HitsHazard(avatar, k, reach))
            {
                if (k <= CommitSteps)
                {
                    end = avatar;
                }
                return k;
            }
        }
        return Steps + 1;
    }

    private bool HitsHazard(Vector2 at, int k, float reach)
    {
        var hazards = _view.Hazards;
        var points = _ahead[k];
        for (var i = 0; i < hazards.Count; i++)
        {
            if (!hazards[i].IsActive)
            {
                continue;
            }
            var near = hazards[i].Radius + reach;
            var nearSquared = near * near;
            var first = _firstPoint[i];
            var count = hazards[i].PointCount;
            for (var p = 0; p < count; p++)
            {
                if (Vector2.DistanceSquared(at, points[first + p]) < nearSquared)
                {
                    return true;
                }
            }
        }
        return false;
    }
}
