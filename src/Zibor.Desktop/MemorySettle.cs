using System.Diagnostics;
using System.Runtime.InteropServices;
using Zibor.Desktop.Audio;
using Zibor.Engine.Audio;
using Zibor.Engine.Content;
using Zibor.Engine.Diagnostics;
using Zibor.Game.Content;

namespace Zibor.Desktop;

/// <summary>
/// Gives memory back once a scene has settled. A running level allocates nothing, so the collector
/// never runs on its own there: what loading a scene left behind (the last scene's objects, pixels
/// the GPU holds now, scratch of the background making) would stay resident for the whole level.
/// A little after each scene's load, and when the background making is done, the pictures that can
/// be read back from the cache let their pixels go, so do the clips the sound device holds its own
/// copy of (all of them when there is no device), the upload buffers and the synthesizer's note
/// buffers; the heap is compacted and the C heap trimmed.
/// </summary>
internal sealed partial class MemorySettle(RaylibRenderer renderer, RaylibAudioBackend audio)
{
    // A scene shows its first pictures in its first frames; by then they are on the GPU.
    private const int FramesAfterLoad = 45;

    private int _due = -1;
    private volatile bool _madeInBackground;
    private bool _nativeTrim = OperatingSystem.IsLinux();

    /// <summary>A scene was loaded: settle a little later.</summary>
    public void SceneLoaded() => _due = FramesAfterLoad;

    /// <summary>The background making is done (any thread): settle on the next frame.</summary>
    public void MadeInBackground() => _madeInBackground = true;

    /// <summary>Once a frame, after it is presented.</summary>
    public void AfterFrame()
    {
        if (_madeInBackground)
        {
            _madeInBackground = false;
            _due = 1;
        }

        if (_due < 0)
        {
            return;
        }

        if (_due > 0)
        {
            _due--;
        }

        // While the background is still making, wait for it (it says so when done).
        if (_due > 0 || Preparation.BackgroundBusy)
        {
            return;
        }

        _due = -1;
        Settle();
    }

    private void Settle()
    {
        var watch = Stopwatch.StartNew();
        var pixels = MadeContent.LetHeldPixelsGo();
        var samples = MadeContent.LetHeldSamplesGo(audio.NoLongerNeeds);
        renderer.ReleaseUploadBuffers();
        Synth.ReleasePooledBuffers();
        Preparation.Compact();
        TrimNativeHeap();
        Log.Info(FormattableString.Invariant($"memory settled in {watch.Elapsed.TotalMilliseconds:0.0} ms ({pixels / (1024.0 * 1024.0):0.0} MB of pixels, {samples / (1024.0 * 1024.0):0.0} MB of sound samples let go)"));
    }

    private void TrimNativeHeap()
    {
        if (!_nativeTrim)
        {
            return;
        }

        try
        {
            // Pages freed inside the C heap (raylib's and the GL driver's loading) go back to the system.
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: nothing to trim this way.
            _nativeTrim = false;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
