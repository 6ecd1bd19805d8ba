using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Content;

/// <summary>A piece of content made on first use (or ahead of it) and kept: a clip, a picture, a set of pictures.</summary>
public interface IMade
{
    string Name { get; }

    bool IsMade { get; }

    /// <summary>Makes it now unless it is made already; another thread making it at the same moment is waited for.</summary>
    void Make();
}

/// <summary>Content of type <typeparamref name="T"/> made once, by whoever asks first, on whichever thread.</summary>
public sealed class Made<T> : IMade
    where T : class
{
    private readonly Func<T> _make;
    private readonly Lock _gate = new();
    private T? _value;

    public Made(string name, Func<T> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        Name = name;
        _make = make;
    }

    public string Name { get; }

    public bool IsMade => Volatile.Read(ref _value) is not null;

    /// <summary>The content, made now if need be. A recipe that throws is not remembered: the next ask tries again.</summary>
    public T Value
    {
        get
        {
            if (Volatile.Read(ref _value) is { } made)
            {
                return made;
            }

            lock (_gate)
            {
                if (_value is null)
                {
                    var value = _make() ?? throw new InvalidOperationException($"'{Name}' was made as nothing");
                    Volatile.Write(ref _value, value);
                }

                return _value;
            }
        }
    }

    public void Make() => _ = Value;

    public override string ToString() => Name;
}

/// <summary>
/// Making content ahead of use: what a scene shows and plays before it is built, the rest in the
/// background once the first frame is up.
/// </summary>
public static class Preparation
{
    /// <summary>Makes every item not made yet, spread over the cores, and returns when all are done.</summary>
    public static void MakeAll(IEnumerable<IMade> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var pending = items.Where(static i => !i.IsMade).ToList();
        if (pending.Count == 0)
        {
            return;
        }

        if (pending.Count == 1)
        {
            pending[0].Make();
            return;
        }

        Parallel.ForEach(pending, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, static i => i.Make());
        if (Volatile.Read(ref _background) == 0)
        {
            Compact();
        }
    }

    private static int _background;

    /// <summary>True while <see cref="MakeInBackground"/> is still making something.</summary>
    public static bool BackgroundBusy => Volatile.Read(ref _background) > 0;

    /// <summary>
    /// A full collection that also compacts the large-object heap, once: making leaves large scratch
    /// buffers behind (a layer per glow, a buffer per note), and what stays of them is free space the
    /// process keeps resident unless it is compacted away.
    /// </summary>
    public static void Compact()
    {
        Rendering.Painter.ReleasePooledBuffers();
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>
    /// Makes the items on other threads, leaving a core for the game's own; returns at once. One that
    /// fails is logged and made again by whoever next asks for it.
    /// </summary>
    public static Task MakeInBackground(IEnumerable<IMade> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var pending = items.ToList();
        Interlocked.Increment(ref _background);
        return Task.Run(() =>
        {
            try
            {
                MakeEach(pending);
            }
            finally
            {
                Interlocked.Decrement(ref _background);
                Compact();
            }
        });
    }

    private static void MakeEach(List<IMade> pending)
    {
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        Parallel.ForEach(pending, options, static item =>
        {
            try
            {
                item.Make();
            }
            catch (Exception e)
            {
                Log.Exception($"making '{item.Name}' ahead of use", e);
            }
        });
    }
}
