using Slingjet.Engine;
using Slingjet.Engine.Json;
using Slingjet.Game.Core;

namespace Slingjet.Desktop.Runner;

/// <summary>Writes one JSON object per frame: time, scene, pointer, player and the game events raised in it.</summary>
public sealed class TraceWriter : IDisposable
{
    private readonly FileStream stream;
    // One line per frame is built in the writer's kept buffer: tracing allocates nothing per frame.
    private readonly JsonWriter writer = new(capacity: 1024);
    private readonly List<string> events = new(32);
    private readonly GameRuntime runtime;

    /// <summary>Opens the trace file and listens to the runtime's events.</summary>
    public TraceWriter(string path, GameRuntime runtime)
    {
        this.runtime = runtime;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"--trace: cannot write \"{path}\": {ex.Message}");
        }
        runtime.EventObserver = events.Add;
    }

    /// <summary>Records the frame that has just run.</summary>
    public void WriteFrame(long frame)
    {
        writer.WriteStartObject();
        writer.WriteNumber("frame", frame);
        writer.WriteNumber("time", runtime.Time.Time);
        writer.WriteNumber("timeScale", runtime.Time.TimeScale);
        writer.WriteString("scene", runtime.Scenes.ActiveScene?.Name);
        writer.WriteStartObject("pointer");
        writer.WriteNumber("x", runtime.Input.PointerPosition.X);
        writer.WriteNumber("y", runtime.Input.PointerPosition.Y);
        writer.WriteBoolean("held", runtime.Input.PointerHeldRaw);
        writer.WriteEndObject();
        if (PlayerProbe.TryRead(runtime, out var p))
        {
            writer.WriteStartObject("player");
            writer.WriteNumber("x", p.X);
            writer.WriteNumber("y", p.Y);
            writer.WriteNumber("vx", p.VelocityX);
            writer.WriteNumber("vy", p.VelocityY);
            writer.WriteBoolean("grounded", p.Grounded);
            writer.WriteEndObject();
        }
        else writer.WriteNull("player");
        writer.WriteStartArray("events");
        foreach (var e in events) writer.WriteStringValue(e);
        writer.WriteEndArray();
        writer.WriteEndObject();
        writer.WriteTo(stream);
        stream.WriteByte((byte)'\n');
        // Each frame reaches the file at once: whoever follows the trace while the game runs sees every frame.
        stream.Flush();
        writer.Reset();
        events.Clear();
    }

    public void Dispose()
    {
        runtime.EventObserver = null;
        stream.Dispose();
    }
}
