using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Slingjet.Desktop.Runner;

/// <summary>
/// Where the time from process start to the first presented frame goes (--stats): each phase is the time from
/// the previous mark to its own; content loads add up by kind, wherever they happen before the first frame.
/// </summary>
public sealed class StartupTimes
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    // Process start to the moment this object was made: the runtime's own start (host, JIT of Main).
    private readonly double beforeMainMs;
    private readonly List<(string Name, double Ms)> phases = new();
    // Managed bytes allocated by the end of each phase (all threads), to see which phase leaves the garbage.
    private readonly List<(string Name, long Bytes)> allocated = new();
    private long allocatedAtLastMark;
    private readonly List<(string Kind, double Ms)> content = new();
    private double lastMark;
    private double contentCounted;

    public StartupTimes()
    {
        using var self = Process.GetCurrentProcess();
        beforeMainMs = Math.Max(0, (DateTime.Now - self.StartTime).TotalMilliseconds);
        phases.Add(("runtime_up", beforeMainMs));
        // Always listed, so a kind that loads nothing before the first frame shows as 0.
        foreach (var kind in ContentKinds) content.Add((kind, 0));
    }

    public static readonly string[] ContentKinds = { "atlas", "fonts", "sounds" };

    /// <summary>Milliseconds since the process started.</summary>
    public double SinceProcessStart => beforeMainMs + clock.Elapsed.TotalMilliseconds;

    /// <summary>True once the first frame was presented; later loads are not start-up.</summary>
    public bool Done { get; private set; }

    public double FirstFrameMs { get; private set; } = -1;

    /// <summary>Ends a phase named <paramref name="name"/> now (content time inside it is reported apart).</summary>
    public void Mark(string name)
    {
        if (Done) return;
        double now = clock.Elapsed.TotalMilliseconds;
        double inside = 0;
        foreach (var c in content) inside += c.Ms;
        phases.Add((name, now - lastMark - (inside - contentCounted)));
        long total = GC.GetTotalAllocatedBytes();
        allocated.Add((name, total - allocatedAtLastMark));
        allocatedAtLastMark = total;
        contentCounted = inside;
        lastMark = now;
    }

    /// <summary>Adds a content load of one kind ("atlas", "fonts", "sounds") that took <paramref name="ms"/>.</summary>
    public void AddContent(string kind, double ms)
    {
        if (Done) return;
        for (int i = 0; i < content.Count; i++)
            if (content[i].Kind == kind) { content[i] = (kind, content[i].Ms + ms); return; }
        content.Add((kind, ms));
    }

    /// <summary>The first frame is on screen: closes the last phase.</summary>
    public void FirstFramePresented()
    {
        if (Done) return;
        Mark("first_frame");
        FirstFrameMs = SinceProcessStart;
        Done = true;
    }

    /// <summary>{"total_ms":…, "runtime_up_ms":…, …, "content_ms":{"atlas":…}}</summary>
    public string ToJson()
    {
        var c = CultureInfo.InvariantCulture;
        var json = new StringBuilder();
        json.Append(c, $"{{\"total_ms\":{FirstFrameMs:0.#}");
        foreach (var (name, ms) in phases) json.Append(c, $",\"{name}_ms\":{ms:0.#}");
        json.Append(",\"content_ms\":{");
        for (int i = 0; i < content.Count; i++)
            json.Append(c, $"{(i > 0 ? "," : "")}\"{content[i].Kind}\":{content[i].Ms:0.#}");
        json.Append("},\"alloc_mb\":{");
        for (int i = 0; i < allocated.Count; i++)
            json.Append(c, $"{(i > 0 ? "," : "")}\"{allocated[i].Name}\":{allocated[i].Bytes / 1048576.0:0.##}");
        json.Append("}}");
        return json.ToString();
    }
}
