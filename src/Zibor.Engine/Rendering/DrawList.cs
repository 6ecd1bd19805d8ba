using System.Numerics;

namespace Zibor.Engine.Rendering;

public enum DrawKind
{
    /// <summary>A textured quad (a sprite, a particle, a UI image, a tiled background).</summary>
    Quad,

    /// <summary>A solid rectangle with no texture.</summary>
    Rect,

    /// <summary>A run of text, already shaped and in display order.</summary>
    Text,

    /// <summary>From here, clip to <see cref="DrawCommand.Position"/> and <see cref="DrawCommand.Size"/> until <see cref="EndClip"/>.</summary>
    BeginClip,

    EndClip,
}

public enum FontStyle
{
    Regular,
    Bold,
}

/// <summary>
/// One thing to draw, already placed on the 1920 × 1080 canvas: pixels from the top-left corner,
/// y growing downwards (the backend's convention), rotation in degrees clockwise about
/// <see cref="Origin"/>. The engine does all camera and layout work, so the backend only draws.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;

    public Texture? Texture;

    /// <summary>Source region in texture pixels; a negative width or height flips. May exceed the texture when it repeats.</summary>
    public float SourceX;
    public float SourceY;
    public float SourceWidth;
    public float SourceHeight;

    /// <summary>Where the origin point lands, in canvas pixels.</summary>
    public Vector2 Position;

    /// <summary>Size on the canvas, in pixels.</summary>
    public Vector2 Size;

    /// <summary>Pivot inside the destination rectangle, in pixels from its top-left.</summary>
    public Vector2 Origin;

    public float Rotation;

    public Color Tint;

    /// <summary>0 draws the picture as it is; 1 draws it as a white silhouette (the hit flash).</summary>
    public float Flash;

    public string? Text;

    /// <summary>The text as characters in its owner's reused buffer, when it has no string of its own (a counter that changes every frame).</summary>
    public ReadOnlyMemory<char> Chars;

    public float FontSize;

    /// <summary>The characters to draw, from <see cref="Text"/> or else <see cref="Chars"/>.</summary>
    public readonly ReadOnlySpan<char> TextSpan => Text is null ? Chars.Span : Text.AsSpan();

    public FontStyle FontStyle;
}

/// <summary>The commands of one frame, in drawing order. Reused frame after frame, so steady drawing allocates nothing.</summary>
public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[1024];

    public int Count { get; private set; }

    /// <summary>The colour the canvas is cleared with before drawing.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, Count);

    public ref DrawCommand this[int index] => ref _commands[index];

    public void Clear() => Count = 0;

    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        ref var c = ref _commands[Count++];
        c = default;
        c.Kind = kind;
        c.Tint = Color.White;
        return ref c;
    }
}

/// <summary>Sizes of text as the backend's font draws it; headless tests use an approximation.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize, FontStyle style = FontStyle.Regular);

    /// <summary>The same for characters with no string of their own; a measurer that can should read them as they are.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize, FontStyle style = FontStyle.Regular) => Measure(new string(text), fontSize, style);
}

/// <summary>Half an em per character, one em per line: close enough for layout in tests.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, FontStyle style = FontStyle.Regular) => Measure(text.AsSpan(), fontSize, style);

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, FontStyle style = FontStyle.Regular)
    {
        var lines = 1;
        var longest = 0;
        var current = 0;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                current = 0;
                continue;
            }

            current++;
            longest = Math.Max(longest, current);
        }

        return new Vector2(longest * fontSize * 0.55f, lines * fontSize * 1.2f);
    }
}
