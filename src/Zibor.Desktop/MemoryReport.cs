/*
 * Builds one log line that splits the process's resident memory into managed heap, GPU textures
 * and a native remainder. Describe takes the total from ResidentBytes and the heap figures from
 * the collector, then appends DescribeMappings, which sorts the same resident pages a second time
 * by what they are mapped from. The two breakdowns overlap, so their figures must not be added
 * together. Both kernel readers tolerate a system without /proc: one falls back to the runtime's
 * figure, the other leaves its part out.
 */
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
    /// <summary>
    /// The kernel writes the value in kB, so "VmRSS:   2048 kB" is trimmed, cut at the first space
    /// and gives 2048 * 1024 = 2097152 bytes. A missing file, a missing line or an unreadable
    /// number ends at the working set below.
    /// </summary>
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
        // These figures date from the last garbage collection, not from this moment, while the
        // resident total is read fresh.
        var info = GC.GetGCMemoryInfo();
        // Indexes 0 to 2 are the generations and 3 is the large-object heap; a shorter array
        // leaves zeros.
        var loh = info.GenerationInfo.Length > 3 ? info.GenerationInfo[3] : default;
        long sounds = 0;
        foreach (var made in SceneNeeds.Everything)
        {
            // A clip not made yet is passed over, so asking for the report does not cause sounds
            // to be made.
            if (made is AudioClip { IsMade: true } clip)
            {
                sounds += clip.HeldBytes;
            }
        }

        var resident = ResidentBytes();
        var heap = info.TotalCommittedBytes;
        var textures = renderer.GpuTextureBytes;
        // A remainder, not a measurement: with 400 MB resident, 150 MB of heap and 100 MB of
        // textures it is 150 MB, and an error in another term lands here.
        var native = resident - heap - textures;
        return string.Create(CultureInfo.InvariantCulture,
            $"memory: resident {Mb(resident)} MB = managed heap committed {Mb(heap)} MB (live {Mb(info.HeapSizeBytes - info.FragmentedBytes)} MB, of which sounds {Mb(sounds)} MB; large-object heap {Mb(loh.SizeAfterBytes)} MB with {Mb(loh.FragmentationAfterBytes)} MB free) + GPU textures {Mb(textures)} MB + native {Mb(native)} MB{DescribeMappings()}");
    }

    /// <summary>
    /// The resident pages by where they are mapped from (Linux): the GL driver's code, the runtime's
    /// and the assemblies' code, compiled code, the C heap, shared memory (the window's image), and
    /// anonymous memory (the managed heap, the pictures a software GL keeps, thread stacks).
    /// </summary>
    private static string DescribeMappings()
    {
        long gl = 0, runtime = 0, jit = 0, cHeap = 0, shared = 0, anonymous = 0, files = 0;
        try
        {
            // Holds the mapping that the following Rss line belongs to, because smaps prints a
            // header first and its figures below it.
            var name = "";
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                // Needs both tests: a field such as "Anonymous:" also begins with a hex digit, but
                // only the header has the dash of its address range.
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-', StringComparison.Ordinal))
                {
                    // At most six parts, so a path with spaces in it stays whole as the last one.
                    var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    name = parts.Length >= 6 ? parts[5] : "";
                    continue;
                }

                if (!line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    continue;
                }

                var bytes = long.Parse(line["Rss:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
                // The first match wins, so order matters: compiled code may sit under
                // "/memfd:doublemapper" and must be tested before the shared "/memfd:" names, and
                // the plain "/" test comes after the special paths. Names in brackets other than
                // the C heap, such as "[stack]", end up as anonymous.
                if (name.Length == 0)
                {
                    anonymous += bytes;
                }
                else if (name == "[heap]")
                {
                    cHeap += bytes;
                }
                else if (name.Contains("doublemapper", StringComparison.Ordinal))
                {
                    jit += bytes;
                }
                else if (name.Contains("LLVM", StringComparison.Ordinal) || name.Contains("/dri/", StringComparison.Ordinal) || name.Contains("libGL", StringComparison.Ordinal) || name.Contains("libgallium", StringComparison.Ordinal) || name.Contains("libglapi", StringComparison.Ordinal))
                {
                    gl += bytes;
                }
                else if (name.Contains("SYSV", StringComparison.Ordinal) || name.StartsWith("/dev/shm", StringComparison.Ordinal) || name.StartsWith("/memfd:", StringComparison.Ordinal))
                {
                    shared += bytes;
                }
                else if (name.Contains("dotnet", StringComparison.Ordinal) || name.EndsWith(".dll", StringComparison.Ordinal))
                {
                    runtime += bytes;
                }
                else if (name.StartsWith('/'))
                {
                    files += bytes;
                }
                else
                {
                    anonymous += bytes;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            // Drops only this part; the caller's line is still logged.
            return "";
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"; by mapping: GL driver code {Mb(gl)} MB, runtime and assemblies {Mb(runtime)} MB, compiled code {Mb(jit)} MB, other libraries {Mb(files)} MB, C heap {Mb(cHeap)} MB, shared {Mb(shared)} MB, anonymous (managed heap, software-GL pictures, stacks) {Mb(anonymous)} MB");
    }

    /// <summary>
    /// Rounded to one decimal, 1572864 bytes giving 1.5, so the printed parts may miss the printed
    /// total by a little.
    /// </summary>
    private static double Mb(long bytes) => Math.Round(bytes / (1024.0 * 1024.0), 1);
}
