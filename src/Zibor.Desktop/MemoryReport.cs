using System.Globalization;
using Zibor.Engine.Audio;
using Zibor.Game.Scenes;

namespace Zibor.Desktop;

/// <summary>
/// How the process's memory divides: resident in all, the managed heap (live and free space, the
/// large-object heap apart), the pictures on the GPU (under a software GL driver they are resident
/// too), the made sounds; native is what is left (the runtime, raylib, GL, fonts, code).
/// </summary>
internal static class MemoryReport
{
    public static long ResidentBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    var kb = line["VmRSS:".Length..].Trim().Split(' ')[0];
                    return long.Parse(kb, CultureInfo.InvariantCulture) * 1024;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
        }

        return Environment.WorkingSet;
    }

    public static string Describe(RaylibRenderer renderer)
    {
        var info = GC.GetGCMemoryInfo();
        var loh = info.GenerationInfo.Length > 3 ? info.GenerationInfo[3] : default;
        long sounds = 0;
        foreach (var made in SceneNeeds.Everything)
        {
            if (made is AudioClip { IsMade: true } clip)
            {
                sounds += clip.HeldBytes;
            }
        }

        var resident = ResidentBytes();
        var heap = info.TotalCommittedBytes;
        var textures = renderer.GpuTextureBytes;
        var native = resident - heap - textures;
        return string.Create(CultureInfo.InvariantCulture,
            $"memory: resident {Mb(resident)} MB = managed heap committed {Mb(heap)} MB (live {Mb(info.HeapSizeBytes - info.FragmentedBytes)} MB, of which sounds {Mb(sounds)} MB; large-object heap {Mb(loh.SizeAfterBytes)} MB with {Mb(loh.FragmentationAfterBytes)} MB free) + GPU textures {Mb(textures)} MB + native {Mb(native)} MB");
    }

    private static double Mb(long bytes) => Math.Round(bytes / (1024.0 * 1024.0), 1);
}
