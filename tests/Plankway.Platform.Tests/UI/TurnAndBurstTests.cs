/*
 * Checks two visual effects: the turn of an image by its object's rotation, and a burst that
 * throws copies of a piece upwards and fades them. Both tests build widgets in a UITestHost, run
 * steps and read the canvas's draw items. A second is 60 steps, so step counts stand for times.
 */
using System.Numerics;
using Plankway.Platform.Mathematics;
using Plankway.Platform.UI;

namespace Plankway.Platform.Tests.UI;

public class TurnAndBurstTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(-45f, -45f)]
    [InlineData(200f, -160f)]
    public void An_image_is_drawn_turned_by_its_own_objects_rotation_about_z_and_its_layout_stays_upright(float degrees, float drawn)
    {
        var ui = new UITestHost();
        var shine = ui.Box(null, "shine", Vector2.Zero, new Vector2(200, 100));
        ui.Image(shine);
        var child = ui.Box(shine.Owner, "child", Vector2.Zero, new Vector2(50, 50));
        ui.Image(child);
        shine.Owner.Placement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathX.Deg2Rad);

        ui.Step();

        var items = ui.Canvas.DrawItems.ToArray();
        // The parent is drawn before its child, so it is item 0. The drawn angle is wrapped to
        // within half a turn: 200 degrees come out as 200 - 360 = -160.
        Assert.Equal(drawn * MathX.Deg2Rad, items[0].Rotation, 4);
        // A child does not inherit the turn, and nobody's rectangle or hit area turns.
        Assert.Equal(0f, items[1].Rotation);
        Assert.Equal(200f, shine.CanvasRect.Width, 3);
        Assert.Equal(100f, shine.CanvasRect.Height, 3);
    }

    [Fact]
    public void A_burst_copies_its_piece_up_to_its_count_throws_them_up_and_fades_them_out_then_again_when_re_enabled()
    {
        var ui = new UITestHost();
        var rect = ui.Box(null, "burst", Vector2.Zero, Vector2.Zero);
        var piece = ui.Box(rect.Owner, "coin", Vector2.Zero, new Vector2(40, 40));
        ui.Image(piece);
        // The object is inactive while the burst is added and set up, because enabling it starts
        // the burst with the Count and Lifetime it has then.
        rect.Owner.SetActive(false);
        var burst = rect.Owner.Add<UIBurst>();
        burst.Count = 12;
        burst.Lifetime = 1f;

        rect.Owner.SetActive(true);
        ui.Step(6);

        // The original piece is one of the 12, so only 11 copies are added.
        Assert.Equal(12, rect.Owner.ChildCount);
        Assert.Equal(12, burst.PieceCount);
        for (var i = 0; i < burst.PieceCount; i++)
        {
            // Within 60 degrees of straight up: every piece has risen in the first tenth of a second.
            Assert.True(burst.GetPiece(i).Placement.LocalPosition.Y > 0f, $"piece {i}");
            Assert.Equal(1f, burst.GetPiece(i).Get<UIImage>()!.Color.a);
        }

        // With the first 6 steps this makes 1.1 seconds, just past the lifetime of 1. Pieces at
        // alpha 0 stay in the tree but yield no draw items.
        ui.Step(60);

        Assert.All(Enumerable.Range(0, burst.PieceCount), i => Assert.Equal(0f, burst.GetPiece(i).Get<UIImage>()!.Color.a));
        Assert.Empty(ui.Canvas.DrawItems.ToArray());

        rect.Owner.SetActive(false);
        rect.Owner.SetActive(true);
        ui.Step();

        // The second run uses the 12 existing pieces again; copying anew would raise the child
        // count.
        Assert.Equal(12, rect.Owner.ChildCount);
        Assert.Equal(12, ui.Canvas.DrawItems.Length);
        Assert.True(burst.Age < 0.1f);
    }
}
