/*
 * Checks the draw commands UIRenderer makes from texts, images, groups and masks, and that
 * repeated builds do no needless work. Label and Image put one element at (100, 100) on a shared
 * canvas, and Texts builds the draw list and keeps the text commands. Rects are laid out with y up
 * but commands have y down, so expected values are converted with Canvas.Height. Several tests
 * count layout passes or bytes allocated on the thread; they build once first so that one-time
 * work stays out of the count.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;

namespace Zibor.Engine.Tests.UI;

/// <summary>
/// The class changes static hooks on UIText, which other tests would see too. xUnit does not run
/// the tests of one collection in parallel with each other, so sharing it keeps them apart.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class UIRenderTests : IDisposable
{
    // At 20 px the test measurer gives 11 px a character and 24 px a line.
    private const float Font = 20;

    private readonly UiFixture _ui = new();
    /// <summary>
    /// Field initialisers run from top to bottom, so the fixture exists before this canvas is made.
    /// Keep the two in this order.
    /// </summary>
    private readonly Canvas _canvas = UiFixture.Canvas();

    public void Dispose()
    {
        // The hooks are static and outlive the test. They are cleared here even when a test fails,
        // so that later texts are not shaped or broken by them.
        UIText.DisplayTransform = null;
        UIText.DefaultLineBreaker = null;
        _ui.Dispose();
    }

    /// <summary>
    /// The rect covers 100 to 300 by 100 to 200 and "abcd" is 44 × 24. Centred, its left is 100 +
    /// (200 - 44) / 2 = 178 and its top is 150 + 12 = 162. At the lower right they are 300 - 44 =
    /// 256 and 100 + 24 = 124.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 100, 200)]
    [InlineData(TextAnchor.MiddleCenter, 178, 162)]
    [InlineData(TextAnchor.LowerRight, 256, 124)]
    [InlineData(TextAnchor.UpperRight, 256, 200)]
    public void Text_lines_are_placed_by_alignment_in_their_rect(TextAnchor alignment, float left, float top)
    {
        Label("abcd", new Vector2(200, 100), t => t.Alignment = alignment);

        var line = Assert.Single(Texts());
        Assert.Equal("abcd", line.Text);
        Assert.Equal(Font, line.FontSize);
        Assert.Equal(left, line.Position.X, 3);
        Assert.Equal(Canvas.Height - top, line.Position.Y, 3);
    }

    [Fact]
    public void A_mirrored_text_sits_on_the_other_side_of_its_rect_and_reads_unmirrored()
    {
        // Left-aligned and mirrored about the rect's pivot (its left edge at x = 100): the rect now
        // spans 100 px to the left of it, and the line ends at its far end, x = 100.
        Label("abcd", new Vector2(200, 100), t =>
        {
            t.Alignment = TextAnchor.UpperLeft;
            t.Transform.LocalScale = new Vector3(-1, 1, 1);
        });

        var line = Assert.Single(Texts());
        Assert.Equal(100 - 44, line.Position.X, 3);
        // The width stays positive, which is what keeps the letters readable although the scale is
        // -1.
        Assert.Equal(44, line.Size.X, 3);
    }

    /// <summary>
    /// At 11 px a character, "aaa bbb" is 77 wide and fits in 80, and a long word is cut after 4
    /// characters, or 44 of 50 px. An empty line is kept and so are double spaces inside a line,
    /// but the spaces at a wrap are dropped.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 80f, new[] { "aaa bbb", "ccc" })]
    [InlineData("abcdefghij", 50f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("one\n\ntwo  three", 1000f, new[] { "one", "", "two  three" })]
    [InlineData("aaa    bbb", 40f, new[] { "aaa", "bbb" })]
    public void Text_wraps_at_spaces_and_inside_words_too_long_for_a_line(string text, float width, string[] lines)
    {
        var label = Label(text, new Vector2(width, 500));
        _ui.Build();
        Assert.Equal(lines, label.Lines);
    }

    [Theory]
    [InlineData("مرحبا يا صديقي العزيز في رمضان", 100f)]
    [InlineData("من 1 إلى 10 أيام", 60f)]
    [InlineData("كلمةطويلةجدا قصيرة", 60f)]
    public void Shaped_arabic_wraps_from_its_right_end_as_the_words_read(string logical, float width)
    {
        // Shaped once for the whole line (as translations come), wrapped here: the lines must be
        // those of shaping line by line, the first words on the first line.
        var label = Label(Zibor.Engine.Text.ArabicShaper.Shape(logical), new Vector2(width, 500));
        _ui.Build();

        var expected = Zibor.Engine.Text.ArabicShaper.ShapeWrapped(logical, line => line.Length * 11f, width);
        // Guards the data: a text that fits on one line would pass the comparison without testing
        // any wrapping.
        Assert.True(expected.Count > 1);
        Assert.Equal(expected, label.Lines);
    }

    [Fact]
    public void Wrapped_lines_stack_down_by_line_spacing_and_truncation_drops_what_does_not_fit()
    {
        var label = Label("aaa bbb ccc", new Vector2(40, 60), t => t.LineSpacing = 1.5f);
        var tops = Texts().Select(c => c.Position.Y - (Canvas.Height - 160)).ToArray();
        // A line is 24 px, times 1.5 gives 36 from one top to the next. The label's top edge is at
        // 160 with y up, which is what the offset above takes away.
        Assert.Equal([0f, 36f, 72f], tops);

        label.VerticalOverflow = VerticalOverflow.Truncate;
        // The second line ends at 36 + 24 = 60, exactly the rect's height, and is kept. The third
        // would end at 96 and is dropped whole.
        Assert.Equal(["aaa", "bbb"], Texts().Select(c => c.Text));
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var label = Label("abcdefghij", new Vector2(110, 100), t =>
        {
            t.BestFit = true;
            t.HorizontalOverflow = HorizontalOverflow.Overflow;
        });
        // Ten characters at 0.55 em are 5.5 times the font size, so a width of 110 allows exactly
        // 20. The height is no limit here, as one line needs 24 of 100 px.
        Assert.Equal(20f, Assert.Single(Texts()).FontSize);
        Assert.Equal(20f, label.RenderedFontSize);
    }

    [Fact]
    public void A_line_breaker_gets_the_logical_text_and_its_lines_are_drawn_as_given()
    {
        (string Text, float Width, float Measured)? call = null;
        UIText.DefaultLineBreaker = (text, measure, width) =>
        {
            // Records what the text hands to the breaker. The measuring function works at the
            // label's font size, so "abc" comes out as 3 × 11 = 33.
            call = (text, width, measure("abc"));
            return ["ﻢﻠﺳ", "ﺍ"];
        };
        Label("سلام", new Vector2(300, 100), t => t.Alignment = TextAnchor.UpperRight);

        var lines = Texts();
        Assert.Equal(("سلام", 300f, 33f), call);
        Assert.Equal(["ﻢﻠﺳ", "ﺍ"], lines.Select(c => c.Text));
        // The second line is a single character, 11 px wide, and ends at the rect's right edge at
        // 400, so it starts at 389.
        Assert.Equal(100 + 300 - 11f, lines[1].Position.X, 3);

        // A shaper of its own runs on the lines broken here instead.
        UIText.DefaultLineBreaker = null;
        // The label itself is not touched here, yet the next build must show the new transform, so
        // a change of the static hooks has to cause a new layout.
        UIText.DisplayTransform = s => new string(s.Reverse().ToArray());
        Assert.Equal("مالس", Assert.Single(Texts()).Text);
    }

    [Fact]
    public void Layout_is_kept_until_text_size_or_rect_change()
    {
        var label = Label("score 000120", new Vector2(400, 100));
        _ui.Build();
        var passes = label.LayoutPasses;

        // Concat makes a separate string with equal characters, so the text has to be compared by
        // content. A layout pass here would mean it was compared by reference.
        label.Text = string.Concat("score ", "000120");
        label.GameObject.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        _ui.Build();
        Assert.Equal(passes, label.LayoutPasses);

        label.Text = "score 000130";
        // Each of the three changes gets its own build. Made together before one build they could
        // share a single pass, and the count of three would not hold.
        _ui.Build();
        label.Layout.SizeDelta = new Vector2(100, 100);
        _ui.Build();
        label.FontSize = 30;
        _ui.Build();
        Assert.Equal(passes + 3, label.LayoutPasses);
    }

    [Fact]
    public void Wordings_prepared_while_hidden_are_shown_later_with_their_lines_and_nothing_made()
    {
        var label = Label("tap", new Vector2(80, 100));
        var group = label.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        // Prepare takes wordings the label does not show yet. The build below lays them out
        // although alpha is 0, which is what the check on passes proves.
        label.Prepare("aaa bbb ccc");
        label.Prepare(string.Concat("jump ", "now")); // an equal text made apart is found too
        _ui.Build();
        var passes = label.LayoutPasses;
        Assert.True(passes > 0, "prepared while hidden");

        group.Alpha = 1f;
        Assert.Equal(["tap"], Texts().Select(c => c.Text));
        label.Text = "aaa bbb ccc";
        // This first switch happens outside the measured part. The two that follow swap between
        // wordings whose lines are already kept and must allocate nothing.
        _ui.Build();
        var before = GC.GetAllocatedBytesForCurrentThread();
        label.Text = "jump now";
        _ui.Build();
        label.Text = "aaa bbb ccc";
        _ui.Build();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(["aaa bbb", "ccc"], Texts().Select(c => c.Text));
        Assert.Equal(passes + 1, label.LayoutPasses); // "tap", laid out once shown; the others never again

        // A changed setting leaves the kept lines behind: they are laid out anew, at the new size.
        label.FontSize = 10;
        label.Text = "jump now";
        Assert.Equal(["jump now"], Texts().Select(c => c.Text));
        Assert.Equal(10f, label.RenderedFontSize);
    }

    [Fact]
    public void Horizontal_and_vertical_fills_draw_the_filled_part_of_the_sprite()
    {
        var texture = new Texture("bar", 64, 32);
        var bar = Image(new Vector2(200, 100), new Sprite("bar", texture));
        // Without a method or origin set, the fill runs from the left. A quarter of 200 px is 50,
        // and the same quarter of the 64 px texture is 16.
        bar.FillAmount = 0.25f;

        var left = Assert.Single(_ui.Build().ToArray());
        Assert.Equal((DrawKind.Quad, 50f, 100f, 0f, 16f), (left.Kind, left.Size.X, left.Size.Y, left.SourceX, left.SourceWidth));
        Assert.Equal(new Vector2(100, Canvas.Height - 200), left.Position);

        bar.FillOrigin = FillOrigin.Right;
        var right = Assert.Single(_ui.Build().ToArray());
        // The filled part now ends at the right edge: it starts at 100 + 150 = 250 on the canvas
        // and at 64 - 16 = 48 in the texture.
        Assert.Equal((250f, 48f, 16f), (right.Position.X, right.SourceX, right.SourceWidth));

        bar.FillMethod = FillMethod.Vertical;
        bar.FillOrigin = FillOrigin.Top;
        var top = Assert.Single(_ui.Build().ToArray());
        // A quarter of the height: 25 of 100 px on the canvas and 8 of 32 in the texture, both
        // taken from the top.
        Assert.Equal((25f, 0f, 8f), (top.Size.Y, top.SourceY, top.SourceHeight));
        Assert.Equal(Canvas.Height - 200, top.Position.Y);
    }

    // The sweep is an angle, so in a 200 px square a 36° wedge from an edge's middle covers
    // 0.5 · tan 36° of a 100 px quarter.
    [Theory]
    [InlineData(0.25f, FillOrigin.Top, true, 1, 1, 10000f)]
    [InlineData(0.25f, FillOrigin.Top, false, -1, 1, 10000f)]
    [InlineData(0.125f, FillOrigin.Bottom, true, -1, -1, 5000f)]
    [InlineData(0.1f, FillOrigin.Right, true, 1, -1, 3632.7f)]
    public void A_radial_fill_covers_its_wedge_of_the_image_on_the_side_it_sweeps(float fill, FillOrigin origin, bool clockwise, int sideX, int sideY, float area)
    {
        var gauge = Image(new Vector2(200, 200), null);
        gauge.FillMethod = FillMethod.Radial360;
        gauge.FillAmount = fill;
        gauge.FillOrigin = origin;
        gauge.FillClockwise = clockwise;

        var pieces = _ui.Build().ToArray();
        // The image is 100..300 both ways (y up), centre (200, 200).
        Assert.Equal(area, pieces.Sum(p => p.Size.X * p.Size.Y), 0);
        foreach (var p in pieces)
        {
            // Turns the piece's top left corner, y down, into its centre with y up, so that the
            // signs compare with the sides named in the data.
            var centre = new Vector2(p.Position.X + (p.Size.X / 2), Canvas.Height - p.Position.Y - (p.Size.Y / 2));
            Assert.True(Math.Sign(centre.X - 200) == sideX && Math.Sign(centre.Y - 200) == sideY, $"piece at {centre}");
        }
    }

    [Fact]
    public void Radial_pieces_take_the_matching_part_of_the_sprite_and_a_full_sweep_is_one_quad()
    {
        var texture = new Texture("ring", 100, 100);
        var gauge = Image(new Vector2(200, 200), new Sprite("ring", texture, 0, 0, 100, 100));
        gauge.FillMethod = FillMethod.Radial360;
        gauge.FillOrigin = FillOrigin.Top;
        // 0.7 of a turn is 252°, or 90 + 90 + 72. The missing 18° of the third quarter take away
        // 0.5 · tan 18° of 10000, which is 1624.6.
        gauge.FillAmount = 0.7f;

        // Two quarters, then 72° of the third: all of it but a wedge of 0.5 · tan 18°.
        var pieces = _ui.Build().ToArray();
        Assert.Equal(20000 + 10000 - 1624.6f, pieces.Sum(p => p.Size.X * p.Size.Y), 0);
        foreach (var p in pieces)
        {
            // Canvas pixels from the image's top-left corner are twice the texture's.
            Assert.Equal((p.Position.X - 100) / 2, p.SourceX, 0.001f);
            Assert.Equal((p.Position.Y - (Canvas.Height - 300)) / 2, p.SourceY, 0.001f);
            Assert.Equal(p.Size.X / 2, p.SourceWidth, 0.001f);
            Assert.Equal(p.Size.Y / 2, p.SourceHeight, 0.001f);
        }

        gauge.FillAmount = 1;
        // A full turn needs no pieces, so it has to come out as the plain image would.
        Assert.Single(_ui.Build().ToArray());
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_colour_and_opacity_down_the_tree()
    {
        var panel = UiFixture.Box(_canvas, "panel", Vector2.Zero, new Vector2(500, 500));
        panel.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var inner = UiFixture.Box(panel.GetComponent<UIRect>()!, "inner", Vector2.Zero, new Vector2(100, 100));
        inner.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var image = inner.AddComponent<UIImage>(i => i.Color = new Color(1, 0, 0, 0.8f));
        ((IOpacity)image).Opacity = 0.5f;

        var tint = Assert.Single(_ui.Build().ToArray()).Tint;
        // The two groups, the colour's own alpha and the opacity multiply: 0.5 · 0.5 · 0.8 · 0.5 =
        // 0.1. Red, green and blue are left as they were.
        Assert.Equal(new Color(1, 0, 0, 0.1f), tint);

        panel.GetComponent<CanvasGroup>()!.Alpha = 0;
        // With a factor of 0 the image gives no command at all, not a transparent one.
        Assert.Empty(_ui.Build().ToArray());
    }

    [Fact]
    public void Canvases_draw_after_the_world_by_sorting_order_and_a_mask_brackets_its_children()
    {
        var front = UiFixture.Canvas("front", order: 10);
        Image(new Vector2(10, 10), null, front).GameObject.Name = "front image";
        var viewport = UiFixture.Box(_canvas, "viewport", new Vector2(50, 50), new Vector2(200, 100));
        viewport.AddComponent<UIMask>();
        viewport.AddComponent<UIImage>();
        UiFixture.Box(viewport.GetComponent<UIRect>()!, "row", Vector2.Zero, new Vector2(500, 20)).AddComponent<UIImage>();

        _ui.List.Clear();
        // Plays the part of the world drawn earlier. Build must add after it and not clear the
        // list, so this quad has to remain the first command.
        _ui.List.Add(DrawKind.Quad).Size = new Vector2(1, 1);
        UIRenderer.Build(_ui.Host.Runtime, _ui.List, _ui.Measurer);
        var kinds = _ui.List.Commands.ToArray().Select(c => c.Kind);

        // In order: the world quad, the viewport's own image, the clip around its row, and last
        // the image on the front canvas. That canvas has order 10 and so comes last, although its
        // image was made first. The viewport's image is outside the clip; only its children are
        // inside.
        Assert.Equal([DrawKind.Quad, DrawKind.Rect, DrawKind.BeginClip, DrawKind.Rect, DrawKind.EndClip, DrawKind.Rect], kinds);
        var clip = _ui.List[2];
        Assert.Equal((new Vector2(50, Canvas.Height - 150), new Vector2(200, 100)), (clip.Position, clip.Size));
        Assert.Equal(new Vector2(10, 10), _ui.List[5].Size);
    }

    [Fact]
    public void A_steady_hud_builds_without_allocating()
    {
        // The scene mixes sprites, texts, a radial fill, a faded group, a mask and a fitted title,
        // so that a build passes through many kinds of element. An allocation in any of them shows
        // up in the one count at the end.
        var hearts = UiFixture.Box(_canvas, "hearts", new Vector2(20, -20), new Vector2(300, 60), anchor: Vector2.UnitY);
        var heartSprite = new Sprite("heart", new Texture("heart", 16, 16));
        for (var i = 0; i < 3; i++)
        {
            UiFixture.Box(hearts.GetComponent<UIRect>()!, "heart", new Vector2(i * 70, 0), new Vector2(60, 60))
                .AddComponent<UIImage>(img => img.Sprite = heartSprite);
        }

        var score = Label("000120", new Vector2(300, 60), t => t.Alignment = TextAnchor.MiddleRight);
        var star = UiFixture.Button(_canvas, "star", new Vector2(1700, 50), new Vector2(150, 150));
        star.GetComponent<UIImage>()!.FillMethod = FillMethod.Radial360;
        star.GetComponent<UIImage>()!.FillAmount = 0.6f;
        UiFixture.Box(star.GetComponent<UIRect>()!, "label", Vector2.Zero, new Vector2(150, 40))
            .AddComponent<UIText>(t => t.Text = "x2");
        var popup = UiFixture.Box(_canvas, "popup", new Vector2(400, 200), new Vector2(800, 600));
        popup.AddComponent<CanvasGroup>(g => g.Alpha = 0.9f);
        popup.AddComponent<UIMask>();
        popup.AddComponent<UIImage>();
        var title = UiFixture.Box(popup.GetComponent<UIRect>()!, "title", Vector2.Zero, new Vector2(10, 10));
        title.AddComponent<UIText>(t => t.Text = "Well done! You ran farther than ever before.");
        title.AddComponent<ContentSizeFitter>();
        _ui.Host.Step(2);

        // The first build may allocate for layouts and list space. The second runs on the same
        // scene and is the one measured.
        var first = _ui.Build().Length;
        score.Text = "000120";
        var before = GC.GetAllocatedBytesForCurrentThread();
        var second = _ui.Build().Length;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // An equal number of commands shows that the second build drew the whole scene and was not
        // cheap because it left something out.
        Assert.Equal(first, second);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Text_set_from_characters_draws_from_its_buffer_where_the_string_would()
    {
        var label = Label("", new Vector2(200, 100), t => t.Alignment = TextAnchor.MiddleRight);
        label.SetText("001234");
        var fromChars = Assert.Single(Texts());
        // Text is null because the characters come from the label's buffer through TextSpan. Code
        // that reads commands has to allow for both forms.
        Assert.Null(fromChars.Text);
        Assert.Equal("001234", fromChars.TextSpan.ToString());
        Assert.Equal("001234", label.Text);
        Assert.Equal(["001234"], label.Lines);

        label.Text = "001234";
        var fromString = Assert.Single(Texts());
        Assert.Equal("001234", fromString.Text);
        // Both ways of setting the text must give the same layout, here a right-aligned line of 6
        // × 11 = 66 px.
        Assert.Equal(fromChars.Position, fromString.Position);
        Assert.Equal(fromChars.Size, fromString.Size);

        // Characters that break or need shaping take the string's way.
        label.Shaper = static s => s.ToUpperInvariant();
        label.SetText("ab\ncd");
        // With a line break and a shaper in play, the commands carry strings again, one per line
        // and already shaped.
        Assert.Equal(["AB", "CD"], Texts().Select(c => c.Text));
    }

    [Fact]
    public void A_counter_set_from_characters_lays_out_and_draws_without_allocating()
    {
        var label = Label("000000", new Vector2(300, 60), t => t.Alignment = TextAnchor.MiddleRight);
        var digits = new char[16];
        // Formats into one shared array and passes a span of it, so no string is made for the
        // number. The fixed six digits keep the width the same for each value.
        void Show(int value)
        {
            value.TryFormat(digits, out var n, "000000", System.Globalization.CultureInfo.InvariantCulture);
            label.SetText(digits.AsSpan(0, n));
            _ui.Build();
        }

        // The first value is shown before measuring, so buffers made on first use are not counted
        // against the loop.
        Show(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 2; i < 200; i++)
        {
            Show(i * 1037);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last value is 199 × 1037 = 206363, so the label really follows the changes and does
        // not keep an old layout.
        Assert.Equal("206363", Assert.Single(Texts()).TextSpan.ToString());
    }

    /// <summary>
    /// The rect's bottom left corner is at (100, 100), so its top is at 100 plus the height.
    /// configure runs after the text and font size are set and can override both.
    /// </summary>
    private UIText Label(string text, Vector2 size, Action<UIText>? configure = null)
    {
        var go = UiFixture.Box(_canvas, "label", new Vector2(100, 100), size);
        return go.AddComponent<UIText>(t =>
        {
            t.Text = text;
            t.FontSize = Font;
            configure?.Invoke(t);
        });
    }

    /// <summary>
    /// Without a sprite the image is drawn as a plain rectangle; with one it becomes a textured
    /// quad. It goes on the shared canvas unless a parent is given.
    /// </summary>
    private UIImage Image(Vector2 size, Sprite? sprite, Component? parent = null)
    {
        var go = UiFixture.Box(parent ?? _canvas, "image", new Vector2(100, 100), size);
        return go.AddComponent<UIImage>(i => i.Sprite = sprite);
    }

    /// <summary>
    /// Builds the list anew on each call, so changes made to a label between two calls are seen.
    /// The commands stay in draw order, with one for each line of text.
    /// </summary>
    private DrawCommand[] Texts() => [.. _ui.Build().ToArray().Where(c => c.Kind == DrawKind.Text)];
}
