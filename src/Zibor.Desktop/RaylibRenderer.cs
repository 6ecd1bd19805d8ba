using System.Numerics;
using Raylib_cs;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using EngineColor = Zibor.Engine.Rendering.Color;
using EngineTexture = Zibor.Engine.Rendering.Texture;
using RlColor = Raylib_cs.Color;

namespace Zibor.Desktop;

/// <summary>
/// Draws the engine's draw list with raylib, laid out in the 1920 × 1080 canvas space. Each frame the
/// producers (world, UI, ...) fill one reused draw list in the order they were added, then it is
/// drawn straight into the window, letterboxed by the viewport (black bars around it): no canvas
/// texture as big as the screen sits between them. A capture of the canvas draws the same list once
/// more into a 1920 × 1080 texture made for it.
/// </summary>
public sealed class RaylibRenderer : IFrameRenderer, IDisposable
{
    public const int CanvasWidth = Letterbox.CanvasWidth;
    public const int CanvasHeight = Letterbox.CanvasHeight;

    // GL blend factors: colour blends as usual, alpha accumulates so the canvas stays opaque.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private const string FlashFragmentShader =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float flashAmount;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(mix(c.rgb, vec3(1.0), flashAmount), c.a);
        }
        """;

    private readonly List<Producer> _producers = [];
    private readonly TextureCache _textures = new();
    private readonly Stack<(int X, int Y, int W, int H)> _clips = new();
    private readonly Shader _flashShader;
    private readonly int _flashLocation;
    private readonly bool _flashWorks;
    private bool _flashOn;
    private float _flashValue;
    private bool _clipWarningGiven;
    private uint _shapesTexture;
    private bool _firstPagePacked;
    private readonly List<EngineTexture> _firstScene = [];
    private uint _boundTexture = uint.MaxValue;
    private int _batches;
    private DrawList? _lastList;
    private bool _drewSincePresent;

    // Where the canvas lands in the target being drawn, and the target's height (GL counts from the bottom).
    private Letterbox _target = new(1f, 0f, 0f);
    private int _targetHeight = CanvasHeight;
    private RenderTexture2D? _captureTarget;

    /// <summary>Needs an open window. Fonts come from <paramref name="fontFolder"/>.</summary>
    public RaylibRenderer(string fontFolder)
        : this(RaylibFonts.Rasterise(fontFolder))
    {
    }

    /// <summary>Needs an open window. The fonts were read and rasterised beforehand, on any thread.</summary>
    public RaylibRenderer(RaylibFonts.RasterFaces faces)
    {
        Fonts = new RaylibFonts(faces);
        TextMeasurer = new RaylibTextMeasurer(Fonts);

        // The glyphs and the white block for solid rectangles wait for the first scene's pictures, to
        // share the first atlas page with them (see PackFirstPage).
        _shapesTexture = Rlgl.GetTextureIdDefault();

        _flashShader = LoadFlashShader();
        _flashLocation = Raylib.GetShaderLocation(_flashShader, "flashAmount");
        _flashWorks = _flashShader.Id != Rlgl.GetShaderIdDefault() && _flashLocation >= 0;
        if (!_flashWorks)
        {
            Log.Warning("the flash shader did not compile; hit flashes draw the plain picture");
        }
    }

    /// <summary>The default font folder beside the program.</summary>
    public static string DefaultFontFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public RaylibFonts Fonts { get; }

    public ITextMeasurer TextMeasurer { get; }

    /// <summary>The list the producers fill each frame.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>Textures held on the GPU right now.</summary>
    public int GpuTextures => _textures.Count;

    public int TextureUploads => _textures.Uploads;

    /// <summary>Draw batches the last frame took: one per change of texture, shader or clip.</summary>
    public int LastFrameBatches { get; private set; }

    /// <summary>Atlas pages held on the GPU.</summary>
    public int AtlasPages => _textures.Atlas.PageCount;

    /// <summary>How full the atlas pages are.</summary>
    public string AtlasUse => _textures.Atlas.Describe();

    /// <summary>Bytes of the pictures held on the GPU.</summary>
    public long GpuTextureBytes => _textures.Bytes;

    /// <summary>Adds a producer that appends its commands after those of the producers before it.</summary>
    public void AddProducer(string name, Action<GameRuntime, DrawList> producer)
    {
        ArgumentNullException.ThrowIfNull(producer);
        _producers.Add(new Producer(name, producer));
    }

    public void DrawFrame(GameRuntime runtime)
    {
        var list = DrawList;
        list.Clear();
        list.ClearColor = EngineColor.Black;
        foreach (var producer in _producers)
        {
            try
            {
                producer.Build(runtime, list);
            }
            catch (Exception e)
            {
                // Once a second at most: a broken producer must not flood the log at 60 lines a second.
                if (producer.Failures++ % 60 == 0)
                {
                    Log.Exception($"draw producer '{producer.Name}' (failure {producer.Failures})", e);
                }
            }
        }

        Render(list);
    }

    /// <summary>Lets go of the buffers uploads are made in (a scene's pictures are up by now).</summary>
    public void ReleaseUploadBuffers() => _textures.ReleaseScratch();

    /// <summary>
    /// Packs a scene's pictures into the atlas, tallest first, so they fill its pages tightly and share
    /// them: now, or for the first scene with what its first frame draws (see <see cref="PackFirstPage"/>).
    /// </summary>
    public void Prepare(IReadOnlyList<EngineTexture> textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        if (!_firstPagePacked)
        {
            _firstScene.AddRange(textures);
            return;
        }

        foreach (var texture in textures.OrderByDescending(static t => t.Height).ThenByDescending(static t => t.Width))
        {
            _textures.Get(texture);
        }
    }

    // Rows of the first page kept free beyond what is prepared: a picture a scene makes as it shows it
    // goes there rather than into a late page of its own. A level prepares what its overlays show
    // mid-run (see SceneNeeds.PrepareHeldPictures), so little is left to come.
    private const int FirstPageSpareRows = 64;

    /// <summary>
    /// Makes the first atlas page as tall as the first scene's prepared pictures, those its first frame
    /// draws (its HUD), the glyphs and the white block need, plus a little spare, and packs them, so
    /// the page holds no rows nobody will use.
    /// </summary>
    private void PackFirstPage(DrawList first)
    {
        _firstPagePacked = true;
        var planned = _firstScene.Count > 0;

        // What the first frame draws joins them, so all go in tallest first, however they arrive.
        var commands = first.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            if (commands[i].Kind == DrawKind.Quad && commands[i].Texture is { } drawn)
            {
                _firstScene.Add(drawn);
            }
        }

        var ordered = _firstScene.Distinct().OrderByDescending(static t => t.Height).ThenByDescending(static t => t.Width).ToList();
        _firstScene.Clear();

        // A first scene that prepares no pictures (the landing, the menus, the endless run) makes them
        // as it shows them, and the scenes after it more: they get the whole page, as they always did.
        if (!planned)
        {
            foreach (var texture in ordered)
            {
                _textures.Get(texture);
            }

            PackGlyphsAndBlock();
            return;
        }

        var border = 2 * TextureAtlas.Border;
        var sizes = ordered.SelectMany(TextureCache.OuterSizes)
            .Concat(Fonts.PackSizes())
            .Append((WhiteBlock + border, WhiteBlock + border));
        _textures.Atlas.PlanFirstPage(TextureAtlas.RowsFor(sizes) + FirstPageSpareRows);
        foreach (var texture in ordered)
        {
            _textures.Get(texture);
        }

        PackGlyphsAndBlock();
    }

    private void PackGlyphsAndBlock()
    {
        // The glyphs and a white block for solid rectangles go into the first atlas page, so text,
        // rectangles and the pictures packed beside them are drawn in one batch.
        Fonts.MoveInto(_textures.Atlas);
        _shapesTexture = UseWhiteBlockForShapes(_textures.Atlas);
    }

    /// <summary>Draws <paramref name="list"/> into the window (or the capture's canvas), cleared first.</summary>
    public void Render(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!_firstPagePacked)
        {
            PackFirstPage(list);
        }

        _lastList = list;
        BeginTarget(list.ClearColor);
        try
        {
            DrawCommands(list);
        }
        finally
        {
            EndTarget();
        }

        LastFrameBatches = _batches;
        Fonts.EndFrame();
        _textures.EndFrame();
    }

    /// <summary>
    /// Once a frame, between raylib's begin and end of drawing: a frame that never reached
    /// <see cref="Render"/> (the runtime logs a failed drawing and goes on) shows black rather than
    /// whatever the back buffer held.
    /// </summary>
    public void Present()
    {
        if (!_drewSincePresent)
        {
            Raylib.ClearBackground(RlColor.Black);
        }

        _drewSincePresent = false;
    }

    /// <summary>
    /// Sets raylib up to draw in canvas pixels: into the window, scaled to fit and centred with black
    /// bars, or into the capture's canvas while there is one; the canvas area is cleared to
    /// <paramref name="clear"/>. The bench draws its bare calls between this and <see cref="EndTarget"/>.
    /// </summary>
    internal void BeginTarget(EngineColor clear)
    {
        Rlgl.DrawRenderBatchActive();
        var clearColor = ToRaylib(clear with { A = 1 });
        if (_captureTarget is { } canvas)
        {
            Raylib.BeginTextureMode(canvas);
            (_target, _targetHeight) = (new Letterbox(1f, 0f, 0f), CanvasHeight);
            Raylib.ClearBackground(clearColor);
        }
        else
        {
            var width = Raylib.GetRenderWidth();
            var height = Raylib.GetRenderHeight();
            (_target, _targetHeight) = (Letterbox.Fit(width, height), height);
            var (x, y, w, h) = _target.GlViewport(height);

            // The bars black, the canvas its own colour; then canvas pixels map onto its part of the window.
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, width, height);
            Raylib.ClearBackground(RlColor.Black);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            Raylib.ClearBackground(clearColor);
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(x, y, w, h);
            Project(CanvasWidth, CanvasHeight);
        }

        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _batches = 0;
        _boundTexture = uint.MaxValue;
    }

    /// <summary>Draws what is gathered and gives raylib back the whole window in window pixels.</summary>
    internal void EndTarget()
    {
        SetFlash(0);
        if (_clips.Count > 0)
        {
            WarnClipOnce($"{_clips.Count} clip region(s) were left open at the end of the frame");
            _clips.Clear();
        }

        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        if (_captureTarget is not null)
        {
            Raylib.EndTextureMode();
            return;
        }

        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        Rlgl.Viewport(0, 0, width, height);
        Project(width, height);
        _drewSincePresent = true;
    }

    // What raylib's own viewport set-up does: top-left origin, y down, in the given pixels.
    private static void Project(int width, int height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void DrawCommands(DrawList list)
    {
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    if (c.Texture is { } texture)
                    {
                        SetFlash(c.Flash);
                        DrawQuad(c, texture);
                    }

                    break;
                case DrawKind.Rect:
                    SetFlash(c.Flash);
                    Bind(_shapesTexture);
                    Raylib.DrawRectanglePro(new Rectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y), c.Origin, c.Rotation, ToRaylib(c.Tint));
                    break;
                case DrawKind.Text:
                    SetFlash(c.Flash);
                    Bind(Fonts.Face(c.FontStyle).Texture.Id);
                    Fonts.Draw(c, ToRaylib(c.Tint));
                    break;
                case DrawKind.BeginClip:
                    PushClip(c.Position, c.Size);
                    break;
                case DrawKind.EndClip:
                    PopClip();
                    break;
                default:
                    break;
            }
        }
    }

    /// <summary>
    /// The canvas as last drawn, top row first, opaque, at 1920 × 1080 whatever the window's size: the
    /// last frame's list drawn again into a canvas texture made for the capture and let go after it.
    /// </summary>
    public unsafe EngineTexture CaptureCanvas()
    {
        var canvas = LoadCanvas(CanvasWidth, CanvasHeight);
        var image = default(Image);
        try
        {
            _captureTarget = canvas;
            var batches = LastFrameBatches;
            Render(_lastList ?? DrawList);
            LastFrameBatches = batches;
            _captureTarget = null;
            image = Raylib.LoadImageFromTexture(canvas.Texture);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }

            // Render textures are stored bottom row first.
            Raylib.ImageFlipVertical(ref image);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            for (var i = 3; i < pixels.Length; i += 4)
            {
                pixels[i] = 255;
            }

            return new EngineTexture("canvas capture", image.Width, image.Height, pixels);
        }
        finally
        {
            _captureTarget = null;
            if (image.Data is not null)
            {
                Raylib.UnloadImage(image);
            }

            Raylib.UnloadRenderTexture(canvas);
        }
    }

    /// <summary>The GPU copy of <paramref name="texture"/>, uploaded now if need be (the bench draws with it directly).</summary>
    internal (Texture2D Gpu, Rectangle Source) GpuTextureFor(EngineTexture texture)
    {
        var placed = _textures.Get(texture);
        return (placed.Gpu, new Rectangle(placed.X, placed.Y, texture.Width, texture.Height));
    }

    public void Dispose()
    {
        _textures.Dispose();
        Fonts.Dispose();
        if (_flashWorks)
        {
            Raylib.UnloadShader(_flashShader);
        }
    }

    internal static RlColor ToRaylib(EngineColor color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private const int WhiteBlock = 4;

    private static uint UseWhiteBlockForShapes(TextureAtlas atlas)
    {
        var white = new byte[WhiteBlock * WhiteBlock * 4];
        Array.Fill(white, (byte)255);
        var region = atlas.Add(white, WhiteBlock, WhiteBlock, wraps: false);
        // The middle texel only: its neighbours are white too, so smooth sampling stays white.
        Raylib.SetShapesTexture(region.Page.Gpu, new Rectangle(region.X + 1.5f, region.Y + 1.5f, 1, 1));
        return region.Page.Gpu.Id;
    }

    /// <summary>
    /// A render texture with a colour buffer only: everything is drawn in order with no depth test, and
    /// the depth buffer raylib would attach costs as much memory as the canvas itself.
    /// </summary>
    private static unsafe RenderTexture2D LoadCanvas(int width, int height)
    {
        var id = Rlgl.LoadFramebuffer();
        if (id == 0)
        {
            return Raylib.LoadRenderTexture(width, height);
        }

        Rlgl.EnableFramebuffer(id);
        var color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(id, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(id);
        Rlgl.DisableFramebuffer();
        var canvas = new RenderTexture2D
        {
            Id = id,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = default,
        };
        if (complete)
        {
            return canvas;
        }

        Log.Warning("the canvas without a depth buffer is not complete on this GL; using raylib's own render texture");
        Raylib.UnloadRenderTexture(canvas);
        return Raylib.LoadRenderTexture(width, height);
    }

    private static unsafe Shader LoadFlashShader()
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(FlashFragmentShader + "\0");
        fixed (byte* fragment = bytes)
        {
            // No vertex shader: raylib's default one feeds fragTexCoord and fragColor.
            return Raylib.LoadShaderFromMemory(null, (sbyte*)fragment);
        }
    }

    private void DrawQuad(in DrawCommand c, EngineTexture texture)
    {
        var placed = _textures.Get(texture);
        Bind(placed.Gpu.Id);
        var sx = c.SourceX;
        var sy = c.SourceY;
        var sw = c.SourceWidth;
        var sh = c.SourceHeight;
        if (sw == 0 && sh == 0)
        {
            sx = 0;
            sy = 0;
            sw = texture.Width;
            sh = texture.Height;
        }

        var tint = ToRaylib(c.Tint);
        if (placed.Cells is { } cells)
        {
            DrawCells(cells, sx, sy, sw, sh, c, tint);
            return;
        }

        var dest = new Rectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y);
        if (placed.Packed && texture.Repeat && (sx < 0 || sy < 0 || sx + sw > texture.Width || sy + sh > texture.Height))
        {
            // A picture that repeats, in a page: drawn as the pieces of itself the source covers.
            if (c.Rotation == 0f && sw > 0 && sh > 0)
            {
                DrawRepeated(placed, texture, sx, sy, sw, sh, c.Position - c.Origin, c.Size, tint);
                return;
            }

            // Turned or flipped repeats are rare: the source is kept inside one copy of the picture.
            sx = Math.Clamp(sx, 0, texture.Width);
            sy = Math.Clamp(sy, 0, texture.Height);
            sw = Math.Clamp(sw, -texture.Width, texture.Width);
            sh = Math.Clamp(sh, -texture.Height, texture.Height);
        }

        Raylib.DrawTexturePro(placed.Gpu, new Rectangle(placed.X + sx, placed.Y + sy, sw, sh), dest, c.Origin, c.Rotation, tint);
    }

    /// <summary>
    /// A picture packed as its cells: each cell the source covers, drawn where that part of the picture
    /// goes (turned about the same origin, mirrored with the picture), so it looks as drawn whole.
    /// </summary>
    private void DrawCells(TextureCache.Cell[] cells, float sx, float sy, float sw, float sh, in DrawCommand c, RlColor tint)
    {
        var width = MathF.Abs(sw);
        var height = MathF.Abs(sh);
        if (width <= 0f || height <= 0f)
        {
            return;
        }

        var scaleX = c.Size.X / width;
        var scaleY = c.Size.Y / height;
        foreach (var cell in cells)
        {
            var left = MathF.Max(sx, cell.X);
            var right = MathF.Min(sx + width, cell.X + cell.Width);
            var top = MathF.Max(sy, cell.Y);
            var bottom = MathF.Min(sy + height, cell.Y + cell.Height);
            if (right <= left || bottom <= top)
            {
                continue;
            }

            // Where this piece sits in the drawn quad, from its top-left; a mirrored source lays pieces out backwards.
            var offsetX = (sw < 0 ? sx + width - right : left - sx) * scaleX;
            var offsetY = (sh < 0 ? sy + height - bottom : top - sy) * scaleY;
            var source = new Rectangle(cell.U + (left - cell.X), cell.V + (top - cell.Y), sw < 0 ? left - right : right - left, sh < 0 ? top - bottom : bottom - top);
            var dest = new Rectangle(c.Position.X, c.Position.Y, (right - left) * scaleX, (bottom - top) * scaleY);
            Bind(cell.Gpu.Id);
            Raylib.DrawTexturePro(cell.Gpu, source, dest, c.Origin - new Vector2(offsetX, offsetY), c.Rotation, tint);
        }
    }

    private static void DrawRepeated(TextureCache.Placement placed, EngineTexture texture, float sx, float sy, float sw, float sh, Vector2 topLeft, Vector2 size, RlColor tint)
    {
        float w = texture.Width;
        float h = texture.Height;
        var scaleX = size.X / sw;
        var scaleY = size.Y / sh;
        var v = sy;
        var doneY = 0f;
        while (doneY < sh - 1e-3f)
        {
            var v0 = v - (MathF.Floor(v / h) * h);
            var takeY = MathF.Min(h - v0, sh - doneY);
            var u = sx;
            var doneX = 0f;
            while (doneX < sw - 1e-3f)
            {
                var u0 = u - (MathF.Floor(u / w) * w);
                var takeX = MathF.Min(w - u0, sw - doneX);
                Raylib.DrawTexturePro(placed.Gpu,
                    new Rectangle(placed.X + u0, placed.Y + v0, takeX, takeY),
                    new Rectangle(topLeft.X + (doneX * scaleX), topLeft.Y + (doneY * scaleY), takeX * scaleX, takeY * scaleY),
                    Vector2.Zero, 0f, tint);
                doneX += takeX;
                u += takeX;
            }

            doneY += takeY;
            v += takeY;
        }
    }

    /// <summary>Counts a batch when the texture drawn from changes (raylib draws what it gathered then).</summary>
    private void Bind(uint textureId)
    {
        if (textureId != _boundTexture)
        {
            _boundTexture = textureId;
            _batches++;
        }
    }

    /// <summary>Something that makes raylib draw what it gathered (a shader or clip change): the next draw starts a batch.</summary>
    private void Flush() => _boundTexture = uint.MaxValue;

    // Changing the shader or its uniform needs the batch drawn first, so runs of one flash amount share a batch.
    private void SetFlash(float amount)
    {
        if (!_flashWorks)
        {
            return;
        }

        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
        {
            if (_flashOn)
            {
                Raylib.EndShaderMode();
                _flashOn = false;
                Flush();
            }

            return;
        }

        if (!_flashOn)
        {
            Raylib.BeginShaderMode(_flashShader);
            _flashOn = true;
            _flashValue = -1;
        }

        if (amount != _flashValue)
        {
            Flush();
            Rlgl.DrawRenderBatchActive();
            Raylib.SetShaderValue(_flashShader, _flashLocation, amount, ShaderUniformDataType.Float);
            _flashValue = amount;
        }
    }

    private void PushClip(Vector2 position, Vector2 size)
    {
        var left = (int)MathF.Floor(position.X);
        var top = (int)MathF.Floor(position.Y);
        var right = (int)MathF.Ceiling(position.X + size.X);
        var bottom = (int)MathF.Ceiling(position.Y + size.Y);
        if (_clips.TryPeek(out var outer))
        {
            // A clip inside a clip shows only what both allow.
            left = Math.Max(left, outer.X);
            top = Math.Max(top, outer.Y);
            right = Math.Min(right, outer.X + outer.W);
            bottom = Math.Min(bottom, outer.Y + outer.H);
        }

        var clip = (left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
        _clips.Push(clip);
        Scissor(clip);
    }

    private void PopClip()
    {
        if (!_clips.TryPop(out _))
        {
            WarnClipOnce("a clip region was ended that was never begun");
            return;
        }

        if (_clips.TryPeek(out var outer))
        {
            Scissor(outer);
        }
        else
        {
            Flush();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
    }

    // A clip in canvas pixels, as the target's pixels it touches.
    private void Scissor((int X, int Y, int W, int H) clip)
    {
        Flush();
        Rlgl.DrawRenderBatchActive();
        var (x, y, w, h) = _target.GlRect(clip.X, clip.Y, clip.W, clip.H, _targetHeight);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
    }

    private void WarnClipOnce(string message)
    {
        if (!_clipWarningGiven)
        {
            _clipWarningGiven = true;
            Log.Warning($"drawing: {message}");
        }
    }

    private sealed class Producer(string name, Action<GameRuntime, DrawList> build)
    {
        public string Name { get; } = name;

        public Action<GameRuntime, DrawList> Build { get; } = build;

        public int Failures { get; set; }
    }
}
