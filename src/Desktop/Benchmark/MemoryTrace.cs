using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace OstrelVolley.Desktop.Benchmark;

/// <summary>
/// <c>--memory-trace</c>: samples the process's resident memory every 20 ms on a thread of its own,
/// with the frame the window is at, the C heap's use and the managed heap's, so the moment of the
/// peak and what overlaps it can be seen. Linux only (it reads /proc); the samples (ten minutes'
/// worth) are kept in arrays made when it starts and written as CSV when the run ends, so the
/// frames measured are not disturbed.
/// </summary>
public static partial class MemoryTrace
{
    private const int IntervalMilliseconds = 20;
    private const int Capacity = 30_000;
    private const int Columns = 9;
    private const int MarkCapacity = 64;

    private static long[] samples = [];
    private static (long Milliseconds, int Frame, string Label)[] marks = [];
    private static volatile bool running;
    private static volatile int frame = -1;
    private static int count;
    private static int markCount;
    private static long startTicks;
    private static Thread? sampler;
    private static string? path;

    /// <summary>The window's frame: -1 before the first.</summary>
    public static int Frame
    {
        get => frame;
        set => frame = value;
    }

    public static void Start(string file)
    {
        if (!OperatingSystem.IsLinux() || running)
        {
            return;
        }

        path = file;
        samples = new long[Capacity * Columns];
        marks = new (long, int, string)[MarkCapacity];
        startTicks = Stopwatch.GetTimestamp();
        running = true;
        sampler = new Thread(Sample) { IsBackground = true, Name = "Memory trace", Priority = ThreadPriority.AboveNormal };
        sampler.Start();
    }

    /// <summary>A named moment in the trace (constant labels only: nothing is allocated).</summary>
    public static void Mark(string label)
    {
        if (!running)
        {
            return;
        }

        var index = Interlocked.Increment(ref markCount) - 1;
        if (index < MarkCapacity)
        {
            marks[index] = (Elapsed(), frame, label);
        }
    }

    /// <summary>Copies the memory map with each mapping's resident size beside the trace (FILE.smaps), while the window is still open.</summary>
    public static void SaveMemoryMap()
    {
        if (!running)
        {
            return;
        }

        try
        {
            // Read as text: /proc files tell no size, so a plain file copy finds them empty.
            File.WriteAllText(path + ".smaps", File.ReadAllText("/proc/self/smaps"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The memory map could not be written: {ex.Message}");
        }
    }

    /// <summary>Stops sampling and writes the file (one line a sample, then the marks).</summary>
    public static void Finish()
    {
        if (!running)
        {
            return;
        }

        running = false;
        sampler?.Join();
        var text = new StringBuilder("ms,frame,rss_kib,anon_kib,file_kib,shmem_kib,malloc_used_kib,malloc_held_kib,managed_kib\n");
        for (var i = 0; i < count; i++)
        {
            for (var c = 0; c < Columns; c++)
            {
                text.Append(samples[i * Columns + c].ToString(CultureInfo.InvariantCulture)).Append(c + 1 < Columns ? ',' : '\n');
            }
        }

        for (var i = 0; i < Math.Min(markCount, MarkCapacity); i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"# mark,{marks[i].Milliseconds},{marks[i].Frame},{marks[i].Label}\n");
        }

        try
        {
            File.WriteAllText(path!, text.ToString());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The memory trace could not be written: {ex.Message}");
        }
    }

    private static long Elapsed() => (Stopwatch.GetTimestamp() - startTicks) * 1000 / Stopwatch.Frequency;

    private static void Sample()
    {
        var buffer = new byte[4096];
        using SafeFileHandle status = File.OpenHandle("/proc/self/status");
        var withMalloc = true;
        while (running && count < Capacity)
        {
            var length = RandomAccess.Read(status, buffer, 0);
            var text = buffer.AsSpan(0, length);
            var row = samples.AsSpan(count * Columns, Columns);
            row[0] = Elapsed();
            row[1] = frame;
            row[2] = Field(text, "VmRSS:"u8);
            row[3] = Field(text, "RssAnon:"u8);
            row[4] = Field(text, "RssFile:"u8);
            row[5] = Field(text, "RssShmem:"u8);
            if (withMalloc)
            {
                try
                {
                    var info = mallinfo2();
                    row[6] = (long)(info.uordblks + info.hblkhd) / 1024;
                    row[7] = (long)(info.arena + info.hblkhd) / 1024;
                }
                catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
                {
                    withMalloc = false;
                }
            }

            row[8] = GC.GetTotalMemory(forceFullCollection: false) / 1024;
            count++;
            Thread.Sleep(IntervalMilliseconds);
        }
    }

    /// <summary>The kB figure after <paramref name="name"/> in /proc's status text, or 0.</summary>
    private static long Field(ReadOnlySpan<byte> text, ReadOnlySpan<byte> name)
    {
        var at = text.IndexOf(name);
        if (at < 0)
        {
            return 0;
        }

        long value = 0;
        var i = at + name.Length;
        while (i < text.Length && text[i] == (byte)' ' || i < text.Length && text[i] == (byte)'\t')
        {
            i++;
        }

        while (i < text.Length && text[i] is >= (byte)'0' and <= (byte)'9')
        {
            value = value * 10 + (text[i] - '0');
            i++;
        }

        return value;
    }

    [LibraryImport("libc.so.6")]
    private static partial MallocInfo mallinfo2();

    [StructLayout(LayoutKind.Sequential)]
    private struct MallocInfo
    {
        public nuint arena;
        public nuint ordblks;
        public nuint smblks;
        public nuint hblks;
        public nuint hblkhd;
        public nuint usmblks;
        public nuint fsmblks;
        public nuint uordblks;
        public nuint fordblks;
        public nuint keepcost;
    }
}
