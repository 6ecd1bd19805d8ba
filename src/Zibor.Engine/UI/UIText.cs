using System.Numerics;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Rendering;

namespace Zibor.Engine.UI;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalOverflow
{
    /// <summary>Lines break at spaces (and inside words longer than the rectangle) to stay within its width.</summary>
    Wrap,

    /// <summary>Lines break only at new-line characters and may run past the sides.</summary>
    Overflow,
}

public enum VerticalOverflow
{
    /// <summary>Lines that do not fit the rectangle's height entirely are left out.</summary>
    Truncate,

    /// <summary>Every line is drawn, past the top or bottom if need be.</summary>
    Overflow,
}

/// <summary>
/// Text laid out in its rectangle: wrapped, aligned, optionally shrunk to fit. The laid-out lines are
/// kept until the text, its settings, the rectangle's size or the measurer change, so a HUD that
/// redraws the same score every frame measures it once.
/// </summary>
/// <remarks>
/// Right-to-left scripts plug in here. A line breaker takes the logical text, a width measure and
/// the width to fill (infinity when not wrapping) and returns display lines, already shaped and in
/// visual order. Without one, lines are broken here and each is passed through the shaper. The
/// instance's own <see cref="Shaper"/> and <see cref="LineBreaker"/> win over the game-wide
/// <see cref="DisplayTransform"/> and <see cref="DefaultLineBreaker"/>.
/// </remarks>
public sealed class UIText : UIGraphic
{
    private const float FitSlack = 0.5f;
    private const string LineProbe = "Ag";

    private static int _globalVersion;

    private TextLayout _layout = new();
    private TextLayout? _preferred;

    // Layouts of texts asked for ahead (Prepare), and of texts shown before one of them: a text
    // that goes back to one of them takes its lines again rather than making new ones.
    private List<TextLayout>? _kept;
    private List<string>? _toPrepare;

    // Every setting but the text itself: a kept layout holds only while they stay as they were.
    private int _styleVersion;
    private Func<string, float>? _measureFn;
    private ITextMeasurer? _measuringWith;
    private float _measuringSize;
    private int _version;

    /// <summary>Shapes each line for display (Arabic joining and ordering) for every text without its own shaper.</summary>
    public static Func<string, string>? DisplayTransform
    {
        get;
        set
        {
            field = value;
            _globalVersion++;
        }
    }

    /// <summary>Breaks and shapes text for every text without its own breaker; see the remarks of <see cref="UIText"/>.</summary>
    public static Func<string, Func<string, float>, float, IReadOnlyList<string>>? DefaultLineBreaker
    {
        get;
        set
        {
            field = value;
            _globalVersion++;
        }
    }

    public string Text
    {
        get => _fromChars ? (_charsText ??= new string(_chars, 0, _charCount)) : field;
        set
        {
            value ??= string.Empty;
            if (_fromChars)
            {
                // Laid out again, so that the lines hold the string rather than the buffer.
                _fromChars = false;
                _charsText = null;
                field = value;
                _version++;
                return;
            }

            if (!string.Equals(field, value, StringComparison.Ordinal))
            {
                field = value;
                _version++;
            }
        }
    } = string.Empty;

    // A text set from characters lives in this reused buffer, drawn and measured from it; the string
    // of it is made only when someone asks for Text.
    private char[] _chars = [];
    private int _charCount;
    private bool _fromChars;
    private string? _charsText;

    /// <summary>Whether the text was last set from characters (<see cref="SetText"/>) and has no string of its own.</summary>
    public bool IsBuffered => _fromChars;

    /// <summary>The text as it stands, without making a string of characters set by <see cref="SetText"/>.</summary>
    public ReadOnlySpan<char> CurrentText => _fromChars ? _chars.AsSpan(0, _charCount) : Text.AsSpan();

    /// <summary>
    /// Sets the text from characters, kept in the text's own reused buffer: a number formatted into a
    /// span every time it changes (a score) is laid out and drawn with no string made.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        var same = text.SequenceEqual(CurrentText);
        if (same && _fromChars)
        {
            return;
        }

        if (_chars.Length < text.Length)
        {
            _chars = new char[Math.Max(text.Length, Math.Max(16, _chars.Length * 2))];
        }

        text.CopyTo(_chars);
        _charCount = text.Length;
        _fromChars = true;
        _charsText = null;

        // The same text taken into the buffer (so the next change finds its room made) is laid out as it was.
        if (!same)
        {
            _version++;
        }
    }

    /// <summary>Height of the font in canvas pixels (before the object's scale).</summary>
    public float FontSize
    {
        get;
        set => Set(ref field, value);
    } = 36f;

    public FontStyle FontStyle
    {
        get;
        set => Set(ref field, value);
    }

    public TextAnchor Alignment
    {
        get;
        set => Set(ref field, value);
    }

    public HorizontalOverflow HorizontalOverflow
    {
        get;
        set => Set(ref field, value);
    }

    public VerticalOverflow VerticalOverflow
    {
        get;
        set => Set(ref field, value);
    } = VerticalOverflow.Overflow;

    /// <summary>Distance between lines as a multiple of the font's line height.</summary>
    public float LineSpacing
    {
        get;
        set => Set(ref field, Math.Max(0f, value));
    } = 1f;

    /// <summary>Use the largest whole font size from <see cref="MinFontSize"/> to <see cref="MaxFontSize"/> that fits the rectangle.</summary>
    public bool BestFit
    {
        get;
        set => Set(ref field, value);
    }

    public float MinFontSize
    {
        get;
        set => Set(ref field, value);
    } = 10f;

    public float MaxFontSize
    {
        get;
        set => Set(ref field, value);
    } = 60f;

    public Func<string, string>? Shaper
    {
        get;
        set => Set(ref field, value);
    }

    public Func<string, Func<string, float>, float, IReadOnlyList<string>>? LineBreaker
    {
        get;
        set => Set(ref field, value);
    }

    /// <summary>The display lines of the last layout.</summary>
    public IReadOnlyList<string> Lines => _layout.Lines is [var only] && ReferenceEquals(only, CharsLine) ? [Text] : _layout.Lines;

    // Stands in the laid-out lines for the character buffer laid out as one line.
    private static readonly string CharsLine = new('\uFFFF', 1);

    /// <summary>The font size of the last layout (differs from <see cref="FontSize"/> with best fit).</summary>
    public float RenderedFontSize => _layout.FontSize;

    /// <summary>Layouts done so far; lets tests see the cache at work.</summary>
    internal int LayoutPasses { get; private set; }

    /// <summary>The size the text takes at <see cref="FontSize"/>: unwrapped, or wrapped to <paramref name="width"/> when wrapping.</summary>
    public Vector2 GetPreferredSize(ITextMeasurer measurer, float width = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        var wrapWidth = HorizontalOverflow == HorizontalOverflow.Wrap ? width : float.PositiveInfinity;
        var layout = _preferred ??= new TextLayout();
        if (!layout.Matches(_version, measurer, wrapWidth, float.NaN))
        {
            Lay(layout, null, measurer, FontSize, wrapWidth);
            layout.Key(_version, measurer, wrapWidth, float.NaN);
        }

        return new Vector2(layout.MaxWidth(), layout.BlockHeight(layout.Lines.Count, LineSpacing));
    }

    internal override Vector2? PreferredSize(ITextMeasurer measurer, float width) => GetPreferredSize(measurer, width);

    internal override void Emit(DrawList list, in UIFrame frame, float groupAlpha, ITextMeasurer measurer)
    {
        var size = frame.Size;
        EnsureLayout(measurer, size.X, size.Y);
        var tint = FinalTint(groupAlpha);
        var lines = _layout.Lines;
        var sy = MathF.Abs(frame.Scale.Y);
        if (tint.A <= 0 || lines.Count == 0 || sy == 0 || _layout.FontSize <= 0)
        {
            return;
        }

        var lineHeight = _layout.LineHeight;
        var advance = lineHeight * LineSpacing;
        var visible = lines.Count;
        if (VerticalOverflow == VerticalOverflow.Truncate)
        {
            visible = 0;
            while (visible < lines.Count && (visible * advance) + lineHeight <= size.Y + FitSlack)
            {
                visible++;
            }
        }

        var (across, down) = AlignmentFactors(Alignment);
        var top = frame.Min.Y + size.Y - ((size.Y - _layout.BlockHeight(visible, LineSpacing)) * down);
        var sx = MathF.Abs(frame.Scale.X);
        for (var i = 0; i < visible; i++)
        {
            var line = lines[i];
            if (line.Length == 0)
            {
                continue;
            }

            var width = _layout.Widths[i];
            var corner = new Vector2(frame.Min.X + ((size.X - width) * across), top - (i * advance));

            // Glyphs are never drawn mirrored: in a mirrored frame the line starts from what was its right end.
            if (frame.Scale.X < 0)
            {
                corner.X += width;
            }

            ref var c = ref list.Add(DrawKind.Text);
            if (ReferenceEquals(line, CharsLine))
            {
                c.Chars = _chars.AsMemory(0, _charCount);
            }
            else
            {
                c.Text = line;
            }

            c.FontSize = _layout.FontSize * sy;
            c.FontStyle = FontStyle;
            c.Position = UIDraw.ToScreen(frame.ToCanvas(corner));
            c.Size = new Vector2(width * sx, lineHeight * sy);
            c.Rotation = -frame.Angle;
            c.Tint = tint;
        }
    }

    /// <summary>Lays the text out for a rectangle of this size unless the kept layout still holds.</summary>
    internal void EnsureLayout(ITextMeasurer measurer, float width, float height)
    {
        var (widthKey, heightKey) = LayoutKeys(width, height);
        if (_layout.Matches(_version, measurer, widthKey, heightKey))
        {
            return;
        }

        if (!_fromChars && TakeKept(measurer, widthKey, heightKey))
        {
            return;
        }

        LayOut(_layout, null, measurer, width, height);
        _layout.Key(_version, measurer, widthKey, heightKey);
        _layout.Hold(_fromChars ? null : Text, _styleVersion);
    }

    /// <summary>
    /// Lays <paramref name="text"/> out ahead, at the next drawing of the UI (shown or not), for the
    /// rectangle and settings the text has then; when the text later becomes it, its lines are
    /// taken as they are. For a text that switches between known wordings in the middle of play (a
    /// tutorial's steps), so that showing one builds nothing.
    /// </summary>
    public void Prepare(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _toPrepare ??= [];
        if (text.Length == 0 || _toPrepare.Contains(text))
        {
            return;
        }

        _toPrepare.Add(text);
        UIRuntime.For(GameObject.Runtime).QueuePrepare(this);
    }

    /// <summary>Lays out the texts asked for by <see cref="Prepare"/> with <paramref name="measurer"/>, for the rectangle as it is now.</summary>
    internal void LayOutPrepared(ITextMeasurer measurer)
    {
        if (_toPrepare is not { Count: > 0 } queued || IsDestroyed || GameObject.GetComponent<UIRect>() is not { } rect)
        {
            return;
        }

        var size = rect.ComputeFrame().Size;
        var (widthKey, heightKey) = LayoutKeys(size.X, size.Y);
        _kept ??= new List<TextLayout>(queued.Count + 1);
        foreach (var text in queued)
        {
            if (_layout.Holds(text, _styleVersion, measurer, widthKey, heightKey) || FindKept(text, measurer, widthKey, heightKey) >= 0)
            {
                continue;
            }

            var layout = new TextLayout();
            LayOut(layout, text, measurer, size.X, size.Y);
            layout.Key(-1, measurer, widthKey, heightKey);
            layout.Hold(text, _styleVersion);
            _kept.Add(layout);
        }

        queued.Clear();
    }

    private (float Width, float Height) LayoutKeys(float width, float height)
    {
        var wrap = HorizontalOverflow == HorizontalOverflow.Wrap;
        return (wrap || BestFit ? width : float.NaN, BestFit ? height : float.NaN);
    }

    /// <summary>Lays <paramref name="text"/> (the text itself when null) out into <paramref name="layout"/> for a rectangle of this size.</summary>
    private void LayOut(TextLayout layout, string? text, ITextMeasurer measurer, float width, float height)
    {
        var wrapWidth = HorizontalOverflow == HorizontalOverflow.Wrap ? width : float.PositiveInfinity;
        var fontSize = FontSize;
        if (BestFit)
        {
            fontSize = FindBestFit(layout, text, measurer, width, height, wrapWidth);
        }

        Lay(layout, text, measurer, fontSize, wrapWidth);
    }

    private int FindKept(string text, ITextMeasurer measurer, float widthKey, float heightKey)
    {
        if (_kept is null)
        {
            return -1;
        }

        for (var i = 0; i < _kept.Count; i++)
        {
            if (_kept[i].Holds(text, _styleVersion, measurer, widthKey, heightKey))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The kept layout of the text now set becomes the one drawn; the one it replaces is kept in its place.</summary>
    private bool TakeKept(ITextMeasurer measurer, float widthKey, float heightKey)
    {
        var at = FindKept(Text, measurer, widthKey, heightKey);
        if (at < 0)
        {
            return false;
        }

        (_kept![at], _layout) = (_layout, _kept[at]);
        _layout.Key(_version, measurer, widthKey, heightKey);
        return true;
    }

    private static (float Across, float Down) AlignmentFactors(TextAnchor a)
    {
        var i = (int)a;
        return ((i % 3) * 0.5f, (i / 3) * 0.5f);
    }

    private float FindBestFit(TextLayout layout, string? text, ITextMeasurer measurer, float width, float height, float wrapWidth)
    {
        var lo = (int)MathF.Max(1, MathF.Floor(MinFontSize));
        var hi = (int)MathF.Max(lo, MathF.Floor(MaxFontSize));
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            Lay(layout, text, measurer, mid, wrapWidth);
            var fits = layout.BlockHeight(layout.Lines.Count, LineSpacing) <= height + FitSlack
                && (wrapWidth < float.PositiveInfinity || layout.MaxWidth() <= width + FitSlack);
            if (fits)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return best;
    }

    private void Lay(TextLayout layout, string? text, ITextMeasurer measurer, float fontSize, float wrapWidth)
    {
        LayoutPasses++;
        layout.Lines.Clear();
        layout.Widths.Clear();
        layout.FontSize = fontSize;
        layout.LineHeight = fontSize > 0 ? measurer.Measure(LineProbe, fontSize, FontStyle).Y : 0;
        if (fontSize <= 0 || (text is null ? CurrentText.Length : text.Length) == 0)
        {
            return;
        }

        _measuringWith = measurer;
        _measuringSize = fontSize;
        _measureFn ??= MeasureWidth;
        if (text is null && _fromChars && LaysAsOneLine(wrapWidth, out var charsWidth))
        {
            layout.Lines.Add(CharsLine);
            layout.Widths.Add(charsWidth);
            return;
        }

        var breaker = LineBreaker ?? DefaultLineBreaker;
        if (breaker is not null && TryBreakWith(breaker, text ?? Text, layout.Lines, wrapWidth))
        {
            // The breaker's lines are display lines already.
        }
        else
        {
            var shaper = Shaper ?? DisplayTransform;
            BreakLines(text ?? Text, wrapWidth, layout.Lines, visualRightToLeft: shaper is null);
            if (shaper is not null)
            {
                Shape(shaper, layout.Lines);
            }
        }

        foreach (var line in layout.Lines)
        {
            layout.Widths.Add(line.Length == 0 ? 0 : MeasureWidth(line));
        }
    }

    private bool TryBreakWith(Func<string, Func<string, float>, float, IReadOnlyList<string>> breaker, string text, List<string> into, float wrapWidth)
    {
        try
        {
            var lines = breaker(text, _measureFn!, wrapWidth);
            for (var i = 0; i < lines.Count; i++)
            {
                into.Add(lines[i] ?? string.Empty);
            }

            return true;
        }
        catch (Exception e)
        {
            Log.Exception($"'{Name}' text line breaker (text drawn unshaped)", e);
            into.Clear();
            return false;
        }
    }

    private void Shape(Func<string, string> shaper, List<string> lines)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            try
            {
                lines[i] = shaper(lines[i]) ?? lines[i];
            }
            catch (Exception e)
            {
                Log.Exception($"'{Name}' text shaper (line drawn unshaped)", e);
            }
        }
    }

    private float MeasureWidth(string s) => _measuringWith!.Measure(s, _measuringSize, FontStyle).X;

    /// <summary>
    /// Whether characters set by <see cref="SetText"/> make one line as they are, as the string would:
    /// nothing shapes or breaks them, they hold no new line, and they fit when wrapping.
    /// </summary>
    private bool LaysAsOneLine(float wrapWidth, out float width)
    {
        width = 0;
        var chars = _chars.AsSpan(0, _charCount);
        if ((LineBreaker ?? DefaultLineBreaker) is not null || (Shaper ?? DisplayTransform) is not null || chars.Contains('\n'))
        {
            return false;
        }

        width = _measuringWith!.Measure(chars, _measuringSize, FontStyle).X;
        return wrapWidth == float.PositiveInfinity
            || (width <= wrapWidth + FitSlack && !Zibor.Engine.Text.ArabicShaper.IsDisplayForm(chars));
    }

    /// <summary>Paragraphs at new lines; each is broken greedily at spaces, and inside a word too long for a line of its own.</summary>
    /// <param name="visualRightToLeft">Paragraphs already in right-to-left display form (shaped Arabic)
    /// wrap from their right end, where their reading starts.</param>
    private void BreakLines(string text, float maxWidth, List<string> into, bool visualRightToLeft)
    {
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            var paragraphEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            if (maxWidth < float.PositiveInfinity && visualRightToLeft && Zibor.Engine.Text.ArabicShaper.IsDisplayForm(text.AsSpan(start, paragraphEnd - start)))
            {
                WrapFromRight(text, start, paragraphEnd, maxWidth, into);
            }
            else if (maxWidth < float.PositiveInfinity)
            {
                Wrap(text, start, paragraphEnd, maxWidth, into);
            }
            else
            {
                into.Add(text[start..paragraphEnd]);
            }

            start = end + 1;
        }
    }

    private void Wrap(string text, int start, int end, float maxWidth, List<string> into)
    {
        if (start == end)
        {
            into.Add(string.Empty);
            return;
        }

        var lineStart = start;
        var fitEnd = -1;
        var scan = start;
        while (lineStart < end)
        {
            var wordEnd = scan;
            while (wordEnd < end && text[wordEnd] == ' ')
            {
                wordEnd++;
            }

            while (wordEnd < end && text[wordEnd] != ' ')
            {
                wordEnd++;
            }

            var candidate = text[lineStart..wordEnd];
            if (MeasureWidth(candidate) <= maxWidth + FitSlack)
            {
                if (wordEnd == end)
                {
                    into.Add(candidate);
                    return;
                }

                fitEnd = wordEnd;
                scan = wordEnd;
                continue;
            }

            int next;
            if (fitEnd > lineStart)
            {
                into.Add(text[lineStart..fitEnd]);
                next = fitEnd;
            }
            else
            {
                next = LongestFittingPrefix(text, lineStart, wordEnd, maxWidth);
                into.Add(text[lineStart..next]);
            }

            while (next < end && text[next] == ' ')
            {
                next++;
            }

            lineStart = next;
            scan = next;
            fitEnd = -1;
        }
    }

    /// <summary>
    /// Wraps a right-to-left line in display order: its reading starts at the right end, so the first
    /// line takes the words on the right. A word wider than a line keeps a line of its own, whole,
    /// since cutting it would break the joined letters.
    /// </summary>
    private void WrapFromRight(string text, int start, int end, float maxWidth, List<string> into)
    {
        var lineEnd = end;
        while (lineEnd > start && text[lineEnd - 1] == ' ')
        {
            lineEnd--;
        }

        if (lineEnd == start)
        {
            into.Add(string.Empty);
            return;
        }

        while (lineEnd > start)
        {
            var lineStart = WordStart(text, start, lineEnd);
            while (lineStart > start)
            {
                var candidate = WordStart(text, start, lineStart);
                if (MeasureWidth(text[candidate..lineEnd].TrimStart(' ')) > maxWidth + FitSlack)
                {
                    break;
                }

                lineStart = candidate;
            }

            into.Add(text[lineStart..lineEnd].TrimStart(' '));
            lineEnd = lineStart;
            while (lineEnd > start && text[lineEnd - 1] == ' ')
            {
                lineEnd--;
            }
        }
    }

    /// <summary>Where the word that ends at <paramref name="end"/> starts, with the spaces before it.</summary>
    private static int WordStart(string text, int start, int end)
    {
        var i = end;
        while (i > start && text[i - 1] == ' ')
        {
            i--;
        }

        while (i > start && text[i - 1] != ' ')
        {
            i--;
        }

        return i;
    }

    /// <summary>Where a line cut inside one long word ends: as much as fits, never less than one character.</summary>
    private int LongestFittingPrefix(string text, int start, int end, float maxWidth)
    {
        var cut = start + 1;
        if (cut < end && char.IsSurrogatePair(text[start], text[cut]))
        {
            cut++;
        }

        while (cut < end)
        {
            var step = cut + 1 < end && char.IsSurrogatePair(text[cut], text[cut + 1]) ? 2 : 1;
            if (MeasureWidth(text[start..(cut + step)]) > maxWidth + FitSlack)
            {
                break;
            }

            cut += step;
        }

        return cut;
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _version++;
            _styleVersion++;
        }
    }

    /// <summary>Laid-out lines and what they were laid out for.</summary>
    private sealed class TextLayout
    {
        private int _version = -1;
        private int _global;
        private ITextMeasurer? _measurer;
        private float _width;
        private float _height;

        public List<string> Lines { get; } = [];

        public List<float> Widths { get; } = [];

        public float FontSize { get; set; }

        public float LineHeight { get; set; }

        /// <summary>The text these lines are of, and the settings' version then; null for characters set in the buffer.</summary>
        public string? HeldText { get; private set; }

        public int StyleVersion { get; private set; }

        public void Hold(string? text, int styleVersion)
        {
            HeldText = text;
            StyleVersion = styleVersion;
        }

        public bool Holds(string text, int styleVersion, ITextMeasurer measurer, float width, float height) =>
            HeldText is not null && StyleVersion == styleVersion && string.Equals(HeldText, text, StringComparison.Ordinal)
            && _global == _globalVersion && ReferenceEquals(_measurer, measurer) && Same(_width, width) && Same(_height, height);

        public bool Matches(int version, ITextMeasurer measurer, float width, float height) =>
            _version == version && _global == _globalVersion && ReferenceEquals(_measurer, measurer) && Same(_width, width) && Same(_height, height);

        public void Key(int version, ITextMeasurer measurer, float width, float height)
        {
            _version = version;
            _global = _globalVersion;
            _measurer = measurer;
            _width = width;
            _height = height;
        }

        public float MaxWidth()
        {
            var max = 0f;
            foreach (var w in Widths)
            {
                max = MathF.Max(max, w);
            }

            return max;
        }

        public float BlockHeight(int lines, float spacing) => lines == 0 ? 0 : ((lines - 1) * LineHeight * spacing) + LineHeight;

        private static bool Same(float a, float b) => a == b || (float.IsNaN(a) && float.IsNaN(b));
    }
}
