/*
 * Fills a scene with a fixed, repeatable load for timing the engine. Build makes a camera and a
 * sun, then trigger volumes on a ring, then runners, and tops up with scenery until the object
 * count is reached. Nothing here advances the scene: once it is stepped, the private behaviours
 * move the runners, count trigger events and turn scenery, while tweens bob some pieces. No random
 * numbers are used, so each build lays out the same scene.
 */
using System.Collections;
using System.Numerics;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Physics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Routines;
using Plankway.Platform.Scene;
using Plankway.Platform.Tweening;

namespace Plankway.Desktop.Benchmarks;

/// <summary>
/// A scene shaped like a busy level, for measuring the engine alone: 500 objects, of which 50
/// bodies run laps through 50 trigger volumes, 100 pieces of scenery spin, 20 bob on ping-pong
/// tweens and every runner keeps a routine ticking.
/// </summary>
internal static class EngineBenchScene
{
    /// <summary>
    /// A total that includes camera, sun, volumes and runners: 2 + 50 + 50 leaves 398 scenery
    /// pieces. Below 102 the scenery loop would not run and the scene would exceed this number.
    /// </summary>
    public const int ObjectCount = 500;
    public const int BodyCount = 50;
    public const int TriggerCount = 50;

    public static void Build(Scene scene)
    {
        var shared = new Material("bench") { Color = new Color(0.8f, 0.7f, 0.5f) };
        var made = 0;

        var camera = scene.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Add<Camera>();
        camera.Placement.Position = new Vector3(0, 30, -40);
        camera.Placement.EulerAngles = new Vector3(30, 0, 0);
        var sun = scene.CreateObject("Sun");
        sun.Add<Light>();
        sun.Placement.EulerAngles = new Vector3(50, 30, 0);
        made += 2;

        for (var i = 0; i < TriggerCount; i++)
        {
            var volume = scene.CreateObject("Volume" + i);
            volume.Tag = "ground";
            var box = volume.Add<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(3, 2, 3);
            volume.Add<TriggerCounter>();
            // Neighbours on the ring sit about 2.5 units apart (2π × 20 / 50) and the boxes are 3
            // wide, so a runner can be inside more than one at once.
            volume.Placement.Position = RingPoint(i, TriggerCount, 20f);
            made++;
        }

        for (var i = 0; i < BodyCount; i++)
        {
            var runner = scene.CreateObject("Runner" + i);
            runner.Tag = "Player";
            var body = runner.Add<PhysicsBody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var box = runner.Add<BoxCollider>();
            box.Size = new Vector3(0.8f, 1.8f, 0.8f);
            var renderer = runner.Add<MeshRenderer>();
            renderer.Mesh = Mesh.Primitive(PrimitiveShape.Capsule);
            renderer.SharedMaterial = shared;
            var lap = runner.Add<LapRunner>();
            // Spreads the runners evenly round the lap; the radius and centre in LapRunner must
            // match the volumes' ring.
            lap.phase = i * MathF.Tau / BodyCount;
            made++;
        }

        var index = 0;
        while (made < ObjectCount)
        {
            var piece = scene.CreateObject("Scenery" + index);
            // Rows of 20, 3 units apart: index 45 is column 5, row 2, so x = -15 and z = -24.
            piece.Placement.Position = new Vector3((index % 20) * 3f - 30f, 0, (index / 20) * 3f - 30f);
            var renderer = piece.Add<MeshRenderer>();
            renderer.Mesh = Mesh.Cube;
            renderer.SharedMaterial = shared;
            if (index % 4 == 0)
            {
                piece.Add<BoxCollider>();
            }
            if (index % 4 == 1)
            {
                piece.Add<Spinner>();
            }
            // Picks indices 2, 22 … 382, 20 pieces in all. These leave remainder 2 when divided by
            // 4, so none of them also has a collider or a spinner.
            if (index % 20 == 2)
            {
                scene.Tweens.LocalHeight(piece, 1.5f, 0.75f).SetEase(Ease.InOutSine).SetLoops(-1, LoopKind.PingPong);
            }
            index++;
            made++;
        }
    }

    private static Vector3 RingPoint(int i, int count, float radius)
    {
        var angle = i * MathF.Tau / count;
        return new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
    }

    /// <summary>Runs laps of a ring, through the trigger volumes, moved each physics step as a racer is.</summary>
    private sealed class LapRunner : Behaviour
    {
        public float phase;
        private int _ticks;

        protected override void OnBeforeFirstFrame() => StartRoutine(Tick());

        protected override void OnPhysicsStep()
        {
            phase += Time.DeltaTime * 0.6f;
            var position = new Vector3(MathF.Cos(phase) * 20f, 0, MathF.Sin(phase) * 20f);
            // The target moves at 20 × 0.6 = 12 units a second, so the limit of 30 lets a runner
            // catch up with it and then stay on the ring.
            Placement.Position = MathX.MoveTowards(Placement.Position, position, 30f * Time.DeltaTime);
            // Faces along the tangent, the direction of travel as phase grows.
            Placement.Rotation = Rotations.LookRotation(new Vector3(-MathF.Sin(phase), 0, MathF.Cos(phase)));
        }

        private IEnumerator Tick()
        {
            // Never finishes, so the routine stays alive for the whole run.
            while (true)
            {
                _ticks++;
                yield return null;
            }
        }
    }

    private sealed class TriggerCounter : Behaviour
    {
        public int entered;
        public int left;

        protected override void OnTriggerEntered(Collider other) => entered++;

        protected override void OnTriggerLeft(Collider other) => left++;
    }

    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Scaled by frame time: 1.5 degrees a frame at 1/60 s.
        /// </summary>
        protected override void OnEveryFrame() => Placement.Rotate(new Vector3(0, 90f * Time.FrameTime, 0));
    }
}
