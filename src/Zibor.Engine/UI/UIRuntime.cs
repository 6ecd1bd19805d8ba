using System.Runtime.CompilerServices;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;

namespace Zibor.Engine.UI;

/// <summary>The UI state kept per game runtime: the enabled canvases and the event system.</summary>
internal sealed class UIRuntime
{
    private static readonly ConditionalWeakTable<GameWorld, UIRuntime> All = new();

    private readonly List<Canvas> _sorted = [];

    private UIRuntime(GameWorld runtime) => Runtime = runtime;

    public GameWorld Runtime { get; }

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    public List<Canvas> Canvases { get; } = [];

    public UIEventSystem? Events { get; set; }

    public static UIRuntime For(GameWorld runtime) => All.GetValue(runtime, static r => new UIRuntime(r));

    private readonly List<UIText> _toPrepare = [];

    /// <summary>A text with wordings to lay out ahead, at the next drawing.</summary>
    public void QueuePrepare(UIText text)
    {
        if (!_toPrepare.Contains(text))
        {
            _toPrepare.Add(text);
        }
    }

    /// <summary>Lays out what the texts asked for ahead, with the measurer the drawing uses.</summary>
    public void LayOutPrepared(ITextMeasurer measurer)
    {
        if (_toPrepare.Count == 0)
        {
            return;
        }

        foreach (var text in _toPrepare)
        {
            text.LayOutPrepared(measurer);
        }

        _toPrepare.Clear();
    }

    /// <summary>Root canvases in drawing order (stable by sorting order); the list is reused.</summary>
    public List<Canvas> SortedRootCanvases()
    {
        _sorted.Clear();
        for (var i = 0; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy || !c.IsRootCanvas)
            {
                continue;
            }

            // Insertion keeps equal orders in enabling order; there are only a handful of canvases.
            var at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].SortingOrder > c.SortingOrder)
            {
                at--;
            }

            _sorted.Insert(at, c);
        }

        return _sorted;
    }
}
