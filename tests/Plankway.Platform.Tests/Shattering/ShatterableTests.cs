/*
 * Tests what happens when a pane of glass receives a "Shatter" message: the pieces it breaks into,
 * the messages around the break, the options and loading from a template. A test builds a fresh
 * host and a pane, sends "Shatter" with a world point, and reads the pieces from the SplitRecorder
 * on the pane, which keeps one array per split it was told of. The pieces are there as soon as
 * SendMessage returns, so a test steps the host only when it needs motion, a tween or destruction
 * to take effect. "PrepareShatter" may come first; a later strike at the same spot of the pane
 * then uses the waiting pieces. Nothing is shared between tests, and the host's seed makes a run
 * repeatable.
 */
using System.Numerics;
using Plankway.Platform.Content;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Physics;
using Plankway.Platform.Rendering;
using Plankway.Platform.Scene;
using Plankway.Platform.Shattering;
using Plankway.Platform.Tests.Content;
using GameScene = Plankway.Platform.Scene.Scene;

namespace Plankway.Platform.Tests.Shattering;

public sealed class ShatterableTests
{
    /// <summary>
    /// Selects a row of MakeKind. NotConvexMesh has no arm of its own there and is what the default
    /// arm builds, so a new kind needs its own arm or it is silently tested as that mesh.
    /// </summary>
    public enum PaneKind
    {
        GatePane,
        TurnedBlock,
        ConvexPrism,
        NotConvexMesh,
    }

    /// <summary>
    /// Builds a pane and the figures its pieces are measured against. The volume is in world units,
    /// the bounds are in the pane's own space before scaling: the turned block spans -0.5 to 0.5
    /// yet holds 1.5 x 1.5 x 1.5 = 3.375. The prism fills half of its 1 x 1 x 0.5 box, 0.25, and
    /// its scale of 2 along X doubles that to 0.5. The last mesh is expected to hold 3, the whole
    /// of its 3 x 1 x 1 box.
    /// </summary>
    static (SceneObject Pane, float Volume, Vector3 BoundsMin, Vector3 BoundsMax) MakeKind(GameScene scene, PaneKind kind) => kind switch
    {
        PaneKind.GatePane => (Glass.GatePane(scene), 0.6f, new Vector3(-0.5f), new Vector3(0.5f)),
        PaneKind.TurnedBlock => (Glass.Pane(scene, new Vector3(-2f, 3f, 1f), new Vector3(10f, 45f, 5f), new Vector3(1.5f)), 3.375f,
            new Vector3(-0.5f), new Vector3(0.5f)),
        PaneKind.ConvexPrism => (Glass.Pane(scene, new Vector3(0f, 1f, 2f), new Vector3(0f, 90f, 0f), new Vector3(2f, 1f, 1f), Glass.Prism()), 0.5f,
            Vector3.Zero, new Vector3(1f, 1f, 0.5f)),
        _ => (Glass.Pane(scene, new Vector3(0f, 1f, 0f), Vector3.Zero, Vector3.One, Glass.TwoBlocks()), 3f,
            Vector3.Zero, new Vector3(3f, 1f, 1f)),
    };

    /// <summary>
    /// Strikes the pane at its front point and returns the pieces of that one split. The recorder
    /// must be empty beforehand, since Assert.Single counts earlier splits too; a pane that has
    /// already reported a break fails here.
    /// </summary>
    static SceneObject[] ShatterAtFront(SceneObject pane)
    {
        pane.SendMessage("Shatter", Glass.FrontPoint(pane));
        var calls = pane.Get<SplitRecorder>()!.Calls;
        Assert.Single(calls);
        return calls[0];
    }

    public sealed class Pieces
    {
        [Theory]
        [InlineData(PaneKind.GatePane)]
        [InlineData(PaneKind.TurnedBlock)]
        [InlineData(PaneKind.ConvexPrism)]
        [InlineData(PaneKind.NotConvexMesh)]
        public void Are_convex_and_fill_the_pane_where_it_stood(PaneKind kind)
        {
            var host = Glass.Host();
            var (pane, expectedVolume, boundsMin, boundsMax) = MakeKind(host.Scene, kind);

            var pieces = ShatterAtFront(pane);

            // PieceCount is left at its default here. A cut may yield somewhat fewer pieces than
            // asked for, hence a range and not one number.
            Assert.InRange(pieces.Length, 8, 10);
            var total = 0f;
            foreach (var piece in pieces)
            {
                // Mesh volumes are summed without applying a piece's scale and must still reach
                // the pane's world volume, so the pane's scale has to be in the vertices of the
                // pieces.
                var mesh = Glass.MeshOf(piece);
                Glass.AssertConvexAndFaceted(mesh, piece.Name);
                var volume = Glass.Volume(mesh);
                Assert.True(volume > 0f, $"{piece.Name} has volume {volume}");
                total += volume;
                Assert.Null(piece.Parent);
                // No step has run since the strike, so the spin has not yet turned a piece and the
                // rotations must still agree.
                Assert.True(MathX.Angle(pane.Placement.Rotation, piece.Placement.Rotation) < 0.01f, $"{piece.Name} is turned away from the pane");
                foreach (var v in mesh.Vertices)
                {
                    // Carries a vertex from the piece's space to the world and on into the pane's
                    // space, where the bounds hold whatever the pane's position, turn or scale.
                    var inPane = pane.Placement.InverseTransformPoint(piece.Placement.TransformPoint(v));
                    // Clamping leaves a point inside the bounds unchanged, so the distance is how
                    // far the vertex sticks out. An X of 0.5004 clamps to 0.5, is 0.0004 out and
                    // passes; 0.502 fails.
                    Assert.True(Vector3.Clamp(inPane, boundsMin, boundsMax) is var clamped && Vector3.Distance(clamped, inPane) < 1e-3f,
                        $"{piece.Name} reaches {inPane}, outside the pane");
                }
            }
            // The tolerance is one per cent of the pane's volume, so it grows with the pane: 0.006
            // for the gate pane, 0.03 for the mesh of volume 3.
            Assert.True(MathF.Abs(total - expectedVolume) <= expectedVolume * 0.01f, $"pieces hold {total}, the pane {expectedVolume}");

            // Disjoint as well as adding up: every point of the pane lies in exactly one piece.
            var random = new Random(3);
            // The fixed seed gives the same sample points in each run, so a failure can be
            // repeated.
            for (var sample = 0; sample < 400; sample++)
            {
                var local = boundsMin + (boundsMax - boundsMin) * new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle());
                var world = pane.Placement.TransformPoint(local);
                // The prism fills only the half of its box where X + Y is below 1, so a sample
                // such as (0.7, 0.6) lies in no glass and is passed over, while (0.2, 0.3) is
                // tested.
                if (kind == PaneKind.ConvexPrism && local.X + local.Y >= 1f)
                {
                    continue;
                }
                // Zero holders means a gap between pieces and two mean an overlap, which a
                // matching total volume alone could hide when the two cancel out.
                var holders = 0;
                foreach (var piece in pieces)
                {
                    if (Glass.Contains(Glass.MeshOf(piece), piece.Placement.InverseTransformPoint(world)))
                    {
                        holders++;
                    }
                }
                Assert.True(holders == 1, $"{local} of the pane is in {holders} pieces");
            }
        }

        [Fact]
        public void Take_the_panes_tag_layer_and_colour_each_in_a_material_of_its_own()
        {
            var host = Glass.Host();
            var pane = Glass.GatePane(host.Scene);
            var paneMaterial = pane.Get<MeshRenderer>()!.SharedMaterial;

            var pieces = ShatterAtFront(pane);

            // Compares by reference, so two materials with equal colours still count as two and
            // only a truly shared object makes Add return false.
            var materials = new HashSet<Material>(ReferenceEqualityComparer.Instance);
            foreach (var piece in pieces)
            {
                Assert.Equal(Glass.PaneLayer, piece.Layer);
                Assert.Equal("Glass", piece.Tag);
                var renderer = piece.Get<MeshRenderer>()!;
                Assert.True(renderer.HasOwnMaterial);
                Assert.Equal(Glass.Tint, renderer.Material.Color);
                Assert.NotSame(paneMaterial, renderer.Material);
                Assert.True(materials.Add(renderer.Material), $"{piece.Name} shares its material");
            }

            // Fades one piece to show that the materials are separate in use as well: the second
            // piece and the pane's own material must keep the tint. The twelve steps have to
            // outlast the tween's 0.1 seconds.
            host.Scene.Tweens.Alpha(pieces[0], 0f, 0.1f);
            host.Step(12);
            Assert.Equal(0f, pieces[0].Get<MeshRenderer>()!.Material.Color.a, 3);
            Assert.Equal(Glass.Tint.a, pieces[1].Get<MeshRenderer>()!.Material.Color.a, 3);
            Assert.Equal(Glass.Tint.a, paneMaterial!.Color.a, 3);
        }

        [Fact]
        public void Fly_out_from_the_hit_point_and_up_spinning_then_fall_and_rest_on_the_ground()
        {
            var host = Glass.Host();
            var ground = host.Scene.CreateObject("ground");
            // One unit high and centred at -0.5, the ground has its top at height 0, the level the
            // resting pieces are measured against below.
            ground.Placement.LocalScale = new Vector3(40f, 1f, 40f);
            ground.Placement.Position = new Vector3(0f, -0.5f, 14f);
            ground.Add<BoxCollider>();
            var pane = Glass.GatePane(host.Scene);
            var hit = Glass.FrontPoint(pane);

            pane.SendMessage("Shatter", hit);
            var pieces = pane.Get<SplitRecorder>()!.Calls[0];

            var start = new Vector3[pieces.Length];
            for (var i = 0; i < pieces.Length; i++)
            {
                // Velocities are read before the first step, so they are the launch alone, without
                // gravity or contacts.
                var body = pieces[i].Get<PhysicsBody>()!;
                Assert.False(body.IsKinematic);
                Assert.True(body.UseGravity);
                // Only the horizontal parts are compared, as the upward throw would otherwise blur
                // the direction; the rise has its own check. A dot product of zero is allowed, for
                // a piece directly above or below the hit has no horizontal way out.
                var outwards = pieces[i].Placement.Position - hit;
                Assert.True(Vector3.Dot(body.Velocity with { Y = 0f }, outwards with { Y = 0f }) >= 0f, $"{pieces[i].Name} flies towards the hit");
                Assert.True(body.Velocity.Y > 0f, $"{pieces[i].Name} does not rise");
                start[i] = pieces[i].Placement.Position;
            }

            // Few enough steps that the pieces are still near the start of their flight, yet
            // enough for each to turn more than 5 degrees. The pane's rotation serves as the
            // reference because the pieces begin with it.
            host.Step(10);
            foreach (var piece in pieces)
            {
                Assert.True(MathX.Angle(pane.Placement.Rotation, piece.Placement.Rotation) > 5f, $"{piece.Name} does not spin");
            }
            for (var i = 0; i < pieces.Length; i++)
            {
                Assert.True(Vector3.Distance(pieces[i].Placement.Position, hit) > Vector3.Distance(start[i], hit), $"{pieces[i].Name} came nearer the hit");
            }

            // Gives the pieces time to land and come to rest before their rotations are noted.
            host.StepSeconds(4f);
            var settled = new Quaternion[pieces.Length];
            for (var i = 0; i < pieces.Length; i++)
            {
                settled[i] = pieces[i].Placement.Rotation;
                // Checks the piece's position, not its lowest vertex, and allows 0.05 below the
                // ground's top.
                Assert.True(pieces[i].Placement.Position.Y > -0.05f, $"{pieces[i].Name} sank into the ground");
            }
            // Rest is judged by change: over ten more steps a rotation may differ from the noted
            // one by less than 0.01 degrees.
            host.Step(10);
            for (var i = 0; i < pieces.Length; i++)
            {
                Assert.True(MathX.Angle(settled[i], pieces[i].Placement.Rotation) < 0.01f, $"{pieces[i].Name} still spins at rest");
            }
        }

        [Fact]
        public void Are_the_same_for_the_same_seed_and_not_for_another()
        {
            // Breaks a pane in a new host, so that two calls have only the seed in common, and
            // flattens positions, vertices and launch velocities into one array. Comparing these
            // in sequence also fixes the order of the pieces, so code that reorders them breaks
            // this test.
            static Vector3[] Break(int seed)
            {
                var host = Glass.Host(seed);
                var pieces = ShatterAtFront(Glass.GatePane(host.Scene));
                var points = new List<Vector3>();
                foreach (var piece in pieces)
                {
                    points.Add(piece.Placement.Position);
                    points.AddRange(Glass.MeshOf(piece).Vertices);
                    points.Add(piece.Get<PhysicsBody>()!.Velocity);
                }
                return points.ToArray();
            }

            Assert.Equal(Break(7), Break(7));
            Assert.NotEqual(Break(7), Break(8));
        }

        /// <summary>
        /// The counts 2 and 48 are the ends of the accepted range.
        /// </summary>
        [Theory]
        [InlineData(2)]
        [InlineData(4)]
        [InlineData(14)]
        [InlineData(48)]
        public void Come_in_the_number_asked_for(int count)
        {
            var host = Glass.Host();
            var pane = Glass.GatePane(host.Scene);
            pane.Get<Shatterable>()!.PieceCount = count;

            var pieces = ShatterAtFront(pane);

            // At least 80 per cent of the count must come, rounded down but never below two: 14
            // gives 112 / 10 = 11, so 11 to 14 pieces pass; 4 gives 3 to 4; 2 gives 1, which Max
            // lifts to 2.
            Assert.InRange(pieces.Length, Math.Max(2, count * 8 / 10), count);
            var total = 0f;
            foreach (var piece in pieces)
            {
                total += Glass.Volume(Glass.MeshOf(piece));
            }
            Assert.True(MathF.Abs(total - 0.6f) < 0.006f, $"pieces hold {total}");
        }

        [Fact]
        public void Crowd_round_the_hit_point()
        {
            var host = Glass.Host();
            // Unturned and centred on the origin, so world points can be read straight off the
            // pane: it reaches from -3 to 3 in X and -1.5 to 1.5 in Y, and the hit lies 0.5 from
            // its left and lower edges.
            var pane = Glass.Pane(host.Scene, Vector3.Zero, Vector3.Zero, new Vector3(6f, 3f, 0.1f));
            pane.Get<Shatterable>()!.PieceCount = 16;
            var corner = new Vector3(-2.5f, -1f, 0f);

            pane.SendMessage("Shatter", corner);
            var pieces = pane.Get<SplitRecorder>()!.Calls[0];

            var near = 0;
            foreach (var piece in pieces)
            {
                // A piece counts by its position, not by its nearest vertex, so a large piece that
                // merely touches the area is not counted.
                if (Vector3.Distance(piece.Placement.Position, corner) < 1.5f)
                {
                    near++;
                }
            }
            // About a quarter of the pane lies within 1.5 of that point, yet half the pieces or more do.
            Assert.True(near >= pieces.Length / 2f, $"{near} of {pieces.Length} pieces near the hit");
        }
    }

    public sealed class Messages
    {
        [Fact]
        public void PostSplit_is_sent_once_with_every_new_piece_and_the_pane_stops_showing_and_colliding()
        {
            var host = Glass.Host();
            var scene = host.Scene;
            var pane = Glass.GatePane(scene);
            // Taken before the strike, so that the roots added after it can be matched with the
            // reported pieces.
            var rootsBefore = scene.RootCount;

            var receivers = pane.SendMessage("Shatter", Glass.FrontPoint(pane));

            // SendMessage returns how many receivers took the message. The recorder on the same
            // pane does not count, since it has no part in "Shatter".
            Assert.Equal(1, receivers);
            var calls = pane.Get<SplitRecorder>()!.Calls;
            Assert.Single(calls);
            var pieces = calls[0];
            // Equal counts, and the same object at each index, show that the split reports all the
            // new roots, in the order they joined the scene. A piece given a parent would be no
            // root and fail here.
            Assert.Equal(scene.RootCount - rootsBefore, pieces.Length);
            for (var i = 0; i < pieces.Length; i++)
            {
                Assert.Same(scene.GetRoot(rootsBefore + i), pieces[i]);
                Assert.True(pieces[i].IsAlive && pieces[i].ActiveInHierarchy);
            }
            Assert.True(pane.Get<Shatterable>()!.IsBroken);
            Assert.False(pane.Get<MeshRenderer>()!.IsEnabled);
            Assert.False(pane.Get<BoxCollider>()!.IsEnabled);
            Assert.False(pane.Get<PhysicsBody>()!.IsEnabled);
            // The pane's object stays active although its renderer, collider and body are switched
            // off, so its other components, such as the recorder, go on working.
            Assert.True(pane.ActiveSelf);
            Assert.True(pane.Get<SplitRecorder>()!.IsActiveAndEnabled);

            // The pane no longer stops a ray; the pieces, on its layer, do.
            Assert.True(scene.Physics.Raycast(Glass.FrontPoint(pane) - pane.Placement.Forward, pane.Placement.Forward, out var hit, 2f,
                LayerMask.FromLayers(Glass.PaneLayer)));
            // The ray starts one unit before the front face and runs two units, with no step after
            // the strike, so the pieces must already be found by queries at once.
            Assert.NotSame(pane, hit.Collider.Owner);
        }

        [Fact]
        public void A_prepared_break_makes_no_new_objects_and_puts_the_pieces_where_the_pane_is_when_struck()
        {
            var host = Glass.Host();
            var scene = host.Scene;
            var pane = Glass.GatePane(scene);
            // Kept in the pane's own space, so the same spot of the glass can be named again after
            // the pane has moved. Z of -0.5 is on a face of the pane.
            var local = new Vector3(0.2f, -0.1f, -0.5f);
            pane.SendMessage("PrepareShatter", pane.Placement.TransformPoint(local));
            var roots = scene.RootCount;
            Assert.True(roots > 1);
            // Starts at 1 because root 0 is the pane itself; the rest are the pieces made by the
            // preparation.
            for (var i = 1; i < roots; i++)
            {
                // Waiting pieces are neither drawn nor solid.
                Assert.False(scene.GetRoot(i).ActiveInHierarchy);
            }

            // The gate moved (sank, say) between the preparation and the strike.
            pane.Placement.Position += new Vector3(0f, -1f, 2f);
            // Changed after the preparation, so the pieces pass only if they take their colour at
            // the strike and not when they were cut.
            pane.Get<MeshRenderer>()!.Material.Color = new Color(1f, 0f, 0f, 0.5f);
            pane.SendMessage("Shatter", pane.Placement.TransformPoint(local));

            // An unchanged number of roots shows that the strike used the waiting pieces; the pane
            // is one of those roots, hence one piece fewer than roots.
            Assert.Equal(roots, scene.RootCount);
            var pieces = pane.Get<SplitRecorder>()!.Calls.Single();
            Assert.Equal(roots - 1, pieces.Length);
            var centre = Vector3.Zero;
            foreach (var piece in pieces)
            {
                Assert.True(piece.ActiveInHierarchy);
                Assert.Equal(new Color(1f, 0f, 0f, 0.5f), piece.Get<MeshRenderer>()!.Material.Color);
                centre += piece.Placement.Position;
            }
            // The average stands for the whole group, and in the pane's own space the glass spans
            // -0.5 to 0.5 on each axis whatever its size.
            centre /= pieces.Length;
            // The pieces' middle lies inside the pane where it is now, not where it was.
            var inPane = pane.Placement.InverseTransformPoint(centre);
            Assert.InRange(inPane.X, -0.5f, 0.5f);
            Assert.InRange(inPane.Y, -0.5f, 0.5f);
            Assert.InRange(inPane.Z, -0.5f, 0.5f);
        }

        [Fact]
        public void Panes_of_one_shape_share_a_cut_yet_each_has_pieces_of_its_own_and_the_random_draws_stay_the_same()
        {
            // Both panes have the same size here, so the second can reuse the first one's cut.
            var (shared, draw) = PrepareTwo(new Vector3(3f, 2f, 0.1f));
            // A hair larger, the second pane is another shape and is cut for itself.
            var (_, drawAlone) = PrepareTwo(new Vector3(3f, 2f, 0.1f) * 1.0001f);

            // The next random value must be the same whether the second pane reused a cut or made
            // its own. A reused cut therefore has to use up as many draws as a new one, or
            // whatever the scene randomises later would depend on reuse.
            Assert.Equal(drawAlone, draw);
            var (first, second) = shared;
            Assert.Equal(first.Length, second.Length);
            for (var i = 0; i < first.Length; i++)
            {
                Assert.NotSame(first[i], second[i]);
                var mine = first[i].Get<MeshRenderer>()!;
                var theirs = second[i].Get<MeshRenderer>()!;
                // Equal vertices in separate mesh objects: the shape is shared, the objects are
                // not, so changing one pane's piece leaves the other's alone.
                Assert.NotSame(mine.Mesh, theirs.Mesh);
                Assert.NotSame(mine.Material, theirs.Material);
                Assert.Equal(mine.Mesh!.Vertices, theirs.Mesh!.Vertices);
            }
        }

        /// <summary>Two panes, the second of the given size, prepared at the same spot of each; then the next random value.</summary>
        private static ((SceneObject[] First, SceneObject[] Second) Pieces, float NextDraw) PrepareTwo(Vector3 secondScale)
        {
            var host = Glass.Host();
            var scene = host.Scene;
            var first = Glass.GatePane(scene);
            // Position and turn differ from the first pane on purpose, as only the shape may
            // decide whether a cut is shared.
            var second = Glass.Pane(scene, new Vector3(-4f, 1.5f, 30f), new Vector3(0f, -10f, 0f), secondScale);
            var local = new Vector3(0.2f, -0.1f, -0.5f);
            first.SendMessage("PrepareShatter", first.Placement.TransformPoint(local));
            second.SendMessage("PrepareShatter", second.Placement.TransformPoint(local));
            // Drawn after both preparations and before either strike, so it reflects the draws of
            // the preparations only.
            var next = scene.Random.Value;
            first.SendMessage("Shatter", first.Placement.TransformPoint(local));
            second.SendMessage("Shatter", second.Placement.TransformPoint(local));
            return ((first.Get<SplitRecorder>()!.Calls.Single(), second.Get<SplitRecorder>()!.Calls.Single()), next);
        }

        [Fact]
        public void A_break_away_from_the_prepared_point_cuts_afresh_and_a_destroyed_pane_takes_its_waiting_pieces()
        {
            var host = Glass.Host();
            var scene = host.Scene;
            var struck = Glass.GatePane(scene);
            // Prepares near a corner, far from the front point struck below, so the waiting pieces
            // do not fit the strike.
            struck.SendMessage("PrepareShatter", struck.Placement.TransformPoint(new Vector3(-0.4f, 0.4f, -0.5f)));
            var waiting = scene.RootCount - 1;

            struck.SendMessage("Shatter", Glass.FrontPoint(struck));
            // The waiting pieces need only be gone after a step. What remains is the pane and its
            // new pieces, hence 1 + pieces.Length.
            host.Step();

            var pieces = struck.Get<SplitRecorder>()!.Calls.Single();
            Assert.Equal(1 + pieces.Length, scene.RootCount);
            Assert.All(pieces, p => Assert.True(p.ActiveInHierarchy));

            var untouched = Glass.GatePane(scene);
            untouched.SendMessage("PrepareShatter", Glass.FrontPoint(untouched));
            var before = scene.RootCount;
            // Two panes and the first one's pieces make 2 + pieces.Length; anything above that is
            // the second pane's waiting pieces. Without this check the count after Destroy would
            // prove nothing.
            Assert.True(before > 2 + pieces.Length);
            scene.Destroy(untouched);
            host.Step();
            Assert.Equal(1 + pieces.Length, scene.RootCount);
            // Shows that the first preparation really made pieces, so that their absence after the
            // strike means something.
            Assert.True(waiting > 0);
        }

        [Fact]
        public void A_second_shatter_does_nothing()
        {
            var host = Glass.Host();
            var pane = Glass.GatePane(host.Scene);
            // The first break is complete and checked by the helper; the second message must then
            // add neither a recorder call nor a root.
            ShatterAtFront(pane);
            var roots = host.Scene.RootCount;

            pane.SendMessage("Shatter", Glass.FrontPoint(pane));

            Assert.Single(pane.Get<SplitRecorder>()!.Calls);
            Assert.Equal(roots, host.Scene.RootCount);
        }

        [Fact]
        public void A_pane_without_the_toolkit_hears_nothing_and_stays_whole()
        {
            var host = Glass.Host();
            // The pane still has a renderer and a recorder and lacks only the Shatterable, so zero
            // receivers shows that this component alone answers the message.
            var pane = Glass.Pane(host.Scene, Vector3.Zero, Vector3.Zero, Vector3.One, shatterable: false);
            var roots = host.Scene.RootCount;

            var receivers = pane.SendMessage("Shatter", Vector3.Zero);

            Assert.Equal(0, receivers);
            Assert.Equal(roots, host.Scene.RootCount);
            Assert.True(pane.Get<MeshRenderer>()!.IsEnabled);
            Assert.Empty(pane.Get<SplitRecorder>()!.Calls);
        }

        [Fact]
        public void A_point_that_is_not_a_point_or_a_pane_without_a_mesh_is_logged_and_left_whole()
        {
            var host = Glass.Host();
            var pane = Glass.GatePane(host.Scene);
            var bare = host.Scene.CreateObject("bare");
            // A Shatterable on an object with no mesh: it hears the message but has nothing to
            // cut.
            bare.Add<Shatterable>();
            var roots = host.Scene.RootCount;

            // One NaN coordinate is enough for refusal. Neither message may throw; each is
            // answered by a log line naming the object and leaves the scene as it was.
            pane.SendMessage("Shatter", new Vector3(float.NaN, 0f, 0f));
            bare.SendMessage("Shatter", Vector3.Zero);

            Assert.Equal(roots, host.Scene.RootCount);
            Assert.True(host.Scene.Log.Contains("pane was asked to shatter at"));
            Assert.True(host.Scene.Log.Contains("bare has no mesh to shatter"));
            // A refused hit must not mark the pane as broken, or the proper hit that follows would
            // be ignored.
            Assert.False(pane.Get<Shatterable>()!.IsBroken);

            // Still breakable by a proper hit afterwards.
            ShatterAtFront(pane);
        }
    }

    public sealed class Options
    {
        [Fact]
        public void Pieces_break_again_only_while_breaks_are_left_and_as_the_piece_they_are()
        {
            var host = Glass.Host();
            var pane = Glass.GatePane(host.Scene);
            // Each break uses one up: the pane has 2, its pieces 1, and the pieces of those pieces
            // get no Shatterable at all.
            pane.Get<Shatterable>()!.MaxBreaks = 2;

            var pieces = ShatterAtFront(pane);
            var piece = pieces[0];
            var again = piece.Get<Shatterable>();
            Assert.NotNull(again);
            Assert.Equal(1, again.MaxBreaks);
            var pieceVolume = Glass.Volume(Glass.MeshOf(piece));
            // Added before the strike, because a recorder holds only splits sent while it is on
            // the object.
            var recorder = piece.Add<SplitRecorder>();

            piece.SendMessage("Shatter", piece.Placement.Position);

            var smaller = Assert.Single(recorder.Calls);
            Assert.True(smaller.Length >= 2);
            var total = 0f;
            foreach (var bit in smaller)
            {
                Glass.AssertConvexAndFaceted(Glass.MeshOf(bit), bit.Name);
                total += Glass.Volume(Glass.MeshOf(bit));
                Assert.Null(bit.Get<Shatterable>());
            }
            // The bits must add up to this one piece, not to the pane, which shows that the piece
            // was cut in its own shape.
            Assert.True(MathF.Abs(total - pieceVolume) <= pieceVolume * 0.01f, $"bits hold {total}, the piece {pieceVolume}");
        }

        [Fact]
        public void Glass_allowed_no_breaks_stays_whole_and_pieces_of_single_break_glass_do_not_break()
        {
            var host = Glass.Host();
            var unbreakable = Glass.GatePane(host.Scene);
            // Zero is an accepted value and means that the message leaves the pane whole, unlike
            // -1, which the setter refuses.
            unbreakable.Get<Shatterable>()!.MaxBreaks = 0;
            unbreakable.SendMessage("Shatter", Glass.FrontPoint(unbreakable));
            Assert.Empty(unbreakable.Get<SplitRecorder>()!.Calls);

            // MaxBreaks keeps its default here, which allows one break, so the pieces carry no
            // Shatterable.
            var pieces = ShatterAtFront(Glass.GatePane(host.Scene));
            foreach (var piece in pieces)
            {
                Assert.Null(piece.Get<Shatterable>());
            }
        }

        /// <summary>
        /// Values lie just outside a limit or are not finite. NaN needs a case of its own because
        /// every ordering comparison with it is false, so a plain "less than zero" test would let
        /// it through. Whole-number options travel as float, which holds 1, 49 and -1 exactly.
        /// </summary>
        [Theory]
        [InlineData(nameof(Shatterable.PieceCount), 1f)]
        [InlineData(nameof(Shatterable.PieceCount), 49f)]
        [InlineData(nameof(Shatterable.ImpulseStrength), -1f)]
        [InlineData(nameof(Shatterable.ImpulseStrength), float.NaN)]
        [InlineData(nameof(Shatterable.MaxBreaks), -1f)]
        [InlineData(nameof(Shatterable.MaxSpinSpeed), float.PositiveInfinity)]
        public void Values_out_of_range_are_refused(string option, float value)
        {
            // The object belongs to no scene, so the setters must check their values without one.
            var glass = new SceneObject().Add<Shatterable>();

            // Only builds the assignment; it runs inside Assert.Throws, so an exception from the
            // setter is caught there. Options not named in the switch fall to MaxSpinSpeed.
            Action set = option switch
            {
                nameof(Shatterable.PieceCount) => () => glass.PieceCount = (int)value,
                nameof(Shatterable.ImpulseStrength) => () => glass.ImpulseStrength = value,
                nameof(Shatterable.MaxBreaks) => () => glass.MaxBreaks = (int)value,
                _ => () => glass.MaxSpinSpeed = value,
            };

            Assert.Throws<ArgumentOutOfRangeException>(set);
        }
    }

    public sealed class Templates
    {
        /// <summary>
        /// PIECES stands where a number belongs, so the text is valid JSON only once a test has
        /// replaced it. The Shatterable is the second component, which the error path with index 1
        /// below relies on.
        /// </summary>
        const string PaneTemplate = """
            { "name": "Pane", "layer": 5, "scale": [3, 2, 0.1],
              "components": [
                { "type": "MeshRenderer" },
                { "type": "Shatterable", "PieceCount": PIECES, "MaxBreaks": 2, "ImpulseStrength": 4 } ] }
            """;

        [Fact]
        public void A_pane_template_sets_the_options_and_its_copies_break()
        {
            using var folder = new ContentFolder().Write("Course/Pane", PaneTemplate.Replace("PIECES", "6"));
            var prototype = folder.Library().LoadTemplate("Course/Pane");
            var host = Glass.Host();

            var pane = host.Scene.Create(prototype);
            var glass = pane.Get<Shatterable>()!;
            Assert.Equal((6, 2, 4f), (glass.PieceCount, glass.MaxBreaks, glass.ImpulseStrength));
            // The template lists no recorder, so the copy gets one before it is struck.
            var recorder = pane.Add<SplitRecorder>();
            pane.SendMessage("Shatter", pane.Placement.Position);

            var pieces = Assert.Single(recorder.Calls);
            // The 80 per cent rule again: 6 * 8 / 10 is 4 in whole numbers, so 4 to 6 pieces.
            Assert.InRange(pieces.Length, 4, 6);
            // Of the template's two breaks one is left, so the pieces can break again.
            Assert.NotNull(pieces[0].Get<Shatterable>());
            // Breaking a copy must leave the prototype whole, or later copies could start out
            // broken.
            Assert.False(prototype.Get<Shatterable>()!.IsBroken);
        }

        [Fact]
        public void A_piece_count_out_of_range_is_a_content_error_at_its_field()
        {
            using var folder = new ContentFolder().Write("Course/Pane", PaneTemplate.Replace("PIECES", "1"));

            // The value is refused while the template loads, before a scene is involved, and comes
            // back as a content error rather than the setter's ArgumentOutOfRangeException.
            var ex = Assert.Throws<ContentException>(() => folder.Library().LoadTemplate("Course/Pane"));

            // A single error must name the file, the JSON path of the field and the allowed range,
            // so that whoever edits the content can find the spot.
            var error = Assert.Single(ex.Errors).ToString();
            Assert.Contains("Course/Pane.json", error);
            Assert.Contains("$.components[1].PieceCount", error);
            Assert.Contains("A piece count is 2 to 48", error);
        }
    }
}
