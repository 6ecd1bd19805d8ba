/*
 * Checks where a UIRect ends up on the canvas, given its anchors, pivot, position and size, and
 * how parents, scale, rotation and text sizes change that. Expected rects are in canvas pixels
 * with the origin at the bottom left and y up, while draw commands measure y down from the top,
 * hence the conversions from 1080. Most tests read Rect straight after the setup; the tests of
 * drawing and of the content size fitter call Build first. AssertRect does the comparison with
 * room for rounding.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Tweens;
using Zibor.Engine.UI;

namespace Zibor.Engine.Tests.UI;

public sealed class UILayoutTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Where the anchors lie apart, sizeDelta is added to the span between them; where they meet,
    /// it is the size itself. In the first row the width is 1920 - 20 = 1900, centred, so x is 10.
    /// In the second the top right corner sits 10 px inside the canvas corner: 1920 - 10 - 100 =
    /// 1810. The last row stretches along x only: 1920 - 100 = 1820 wide, but 80 high.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, CanvasRect> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> canvas rect
        { Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20, -40), new(10, 20, 1900, 1040) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 50), new(1810, 1020, 100, 50) },
        { new(0.5f), new(0.5f), Vector2.Zero, Vector2.Zero, new(100, 100), new(960, 540, 100, 100) },
        { new(0.5f), new(0.5f), new(0.5f), new(0, 100), new(100, 100), new(910, 590, 100, 100) },
        { Vector2.Zero, Vector2.UnitX, new(0.5f, 0), new(0, 10), new(-100, 80), new(50, 10, 1820, 80) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_position_and_size_place_the_rect_in_the_canvas(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, CanvasRect expected)
    {
        var canvas = UiFixture.Canvas();
        var go = new GameObject("box");
        go.Transform.SetParent(canvas.Transform, false);
        var rect = go.AddComponent<UIRect>(r =>
        {
            r.AnchorMin = anchorMin;
            r.AnchorMax = anchorMax;
            r.Pivot = pivot;
            r.AnchoredPosition = position;
            r.SizeDelta = sizeDelta;
        });

        AssertRect(expected, rect.Rect);
    }

    [Fact]
    public void A_child_lays_out_in_its_parent_through_objects_without_a_rect()
    {
        var canvas = UiFixture.Canvas();
        var panel = UiFixture.Box(canvas, "panel", new Vector2(100, 100), new Vector2(400, 200));
        var folder = new GameObject("folder");
        // The folder has no UIRect. The child below must skip it and use the panel, 400 × 200 at
        // (100, 100), as its frame: its left anchor at one half gives x = 100 + 200 = 300 and a
        // width of 200.
        folder.Transform.SetParent(panel.Transform, false);
        var half = new GameObject("right half");
        half.Transform.SetParent(folder.Transform, false);
        var rect = half.AddComponent<UIRect>(r =>
        {
            r.AnchorMin = new Vector2(0.5f, 0);
            r.AnchorMax = Vector2.One;
            r.SizeDelta = Vector2.Zero;
        });

        AssertRect(new CanvasRect(300, 100, 200, 200), rect.Rect);
    }

    [Fact]
    public void Scale_grows_a_panel_and_its_children_about_the_panel_pivot()
    {
        var canvas = UiFixture.Canvas();
        var popup = UiFixture.Box(canvas, "popup", new Vector2(500, 500), new Vector2(100, 100));
        var popupRect = popup.GetComponent<UIRect>()!;
        // Moving the pivot to the middle leaves the anchored position alone, so the popup is now
        // centred on (500, 500) and covers 450 to 550 before it is scaled.
        popupRect.Pivot = new Vector2(0.5f);
        popup.AddComponent<UIImage>();
        var corner = UiFixture.Box(popup.GetComponent<UIRect>()!, "corner", Vector2.Zero, new Vector2(10, 10), anchor: Vector2.One);
        corner.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f);

        Tween.Scale(popup, new Vector3(2, 2, 1), 0.2f);
        // Runs longer than the 0.2 s tween, so the scale has reached exactly 2 when the rects are
        // read.
        _ui.Host.RunFor(0.3f);

        AssertRect(new CanvasRect(400, 400, 200, 200), popupRect.Rect);
        // Unscaled, the corner box is centred on the popup's top right corner at (550, 550).
        // Doubling the distance from (500, 500) puts its centre at (600, 600), and its size grows
        // to 20, so it starts at 590.
        AssertRect(new CanvasRect(590, 590, 20, 20), corner.GetComponent<UIRect>()!.Rect);
        var draw = _ui.Build()[0];
        Assert.Equal(new Vector2(200, 200), draw.Size);
        // A command's position is its top left corner with y down, so the popup's top edge at 600
        // becomes 1080 - 600 = 480.
        Assert.Equal(new Vector2(400, 1080 - 600), draw.Position);
    }

    [Fact]
    public void Rotation_turns_about_the_pivot_for_hits_and_drawing()
    {
        var canvas = UiFixture.Canvas();
        var bar = UiFixture.Box(canvas, "bar", new Vector2(500, 500), new Vector2(200, 20));
        var rect = bar.GetComponent<UIRect>()!;
        rect.Pivot = new Vector2(0.5f);
        bar.AddComponent<UIImage>();
        bar.Transform.LocalRotation = 90;

        // The bar is 200 × 20 around (500, 500) and stands upright after the turn. The first point
        // is inside only when turned, the second only when not, so a hit test that ignores
        // rotation fails on both.
        Assert.True(rect.Contains(new Vector2(500, 590)));
        Assert.False(rect.Contains(new Vector2(590, 500)));
        AssertRect(new CanvasRect(490, 400, 20, 200), rect.Rect);

        var draw = _ui.Build()[0];
        // The sign flips because drawing has y pointing down while the transform turns in a y-up
        // space.
        Assert.Equal(-90f, draw.Rotation);
        // The picture's top-left corner (local (-100, 10)) turns to canvas (490, 400), y down 680.
        Assert.Equal(490f, draw.Position.X, 3);
        Assert.Equal(680f, draw.Position.Y, 3);
    }

    [Fact]
    public void Moving_the_transform_locally_moves_the_anchored_position()
    {
        var canvas = UiFixture.Canvas();
        var box = UiFixture.Box(canvas, "box", new Vector2(10, 10), new Vector2(50, 50));
        // Written through the transform instead of the rect. The box hangs from the canvas's
        // bottom left corner, so the local position and the anchored position are the same numbers
        // here.
        box.Transform.LocalPosition = new Vector3(30, 40, 0);
        Assert.Equal(new Vector2(30, 40), box.GetComponent<UIRect>()!.AnchoredPosition);
        AssertRect(new CanvasRect(30, 40, 50, 50), box.GetComponent<UIRect>()!.Rect);
    }

    [Fact]
    public void A_content_size_fitter_sizes_the_rect_to_its_text()
    {
        var canvas = UiFixture.Canvas();
        var label = UiFixture.Box(canvas, "label", new Vector2(100, 100), new Vector2(10, 10));
        label.AddComponent<UIText>(t =>
        {
            t.Text = "abcd\nab";
            t.FontSize = 20;
        });
        // Just the horizontal fit is set, yet the height is expected to go from 10 to 48 as well,
        // so the vertical fit must already follow the text when left alone.
        label.AddComponent<ContentSizeFitter>(f => f.HorizontalFit = FitMode.PreferredSize);

        _ui.Build();

        // 0.55 em a character and 1.2 em a line at 20 px.
        var size = label.GetComponent<UIRect>()!.Size;
        // The longest line counts: "abcd" gives 4 × 0.55 × 20 = 44, and two lines give 2 × 1.2 ×
        // 20 = 48.
        Assert.Equal(44f, size.X, 3);
        Assert.Equal(48f, size.Y, 3);
    }

    [Fact]
    public void Canvas_object_rect_is_always_the_whole_canvas()
    {
        var canvas = UiFixture.Canvas();
        // The size of 5 × 5 must have no effect: a rect on the canvas object itself ignores its
        // own settings.
        var rect = canvas.GameObject.AddComponent<UIRect>(r => r.SizeDelta = new Vector2(5, 5));
        AssertRect(new CanvasRect(0, 0, Canvas.Width, Canvas.Height), rect.Rect);
    }

    private static void AssertRect(CanvasRect expected, CanvasRect actual)
    {
        // Compares to three decimal places, since scaling and turning leave small float errors.
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
