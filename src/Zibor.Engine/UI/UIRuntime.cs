using System.Runtime.CompilerServices;
using Zibor.Engine.Core;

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
