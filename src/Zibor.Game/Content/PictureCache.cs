using System.Collections.Concurrent;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Content;

/// <summary>
/// Pictures painted from a key (a plate of a size, a button of a colour), each made once. They go
/// through the disk cache like the scenes' art (<see cref="MadeContent.Picture"/>), so a later start
/// reads rather than paints them, and their pixels need not stay in memory once the GPU has them or
/// while they wait to be shown. The recipe must depend on the key alone.
/// </summary>
internal sealed class PictureCache<TKey>(string kind)
    where TKey : notnull
{
    private readonly ConcurrentDictionary<TKey, Sprite> _made = new();

    public Sprite GetOrAdd(TKey key, Func<TKey, Sprite> paint) =>
        _made.TryGetValue(key, out var made) ? made : Make(key, paint);

    private Sprite Make(TKey key, Func<TKey, Sprite> paint) =>
        _made.GetOrAdd(key, k => MadeContent.Picture(kind + "." + k, () => paint(k)));
}
