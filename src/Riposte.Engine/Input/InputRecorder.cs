using System.Diagnostics;
using System.Globalization;
using System.Text;
using Riposte.Engine.Core;

namespace Riposte.Engine.Input;

/// <summary>
/// Writes a run as an input script that replays it: every raw event the devices applied, at the start time of its
/// frame, then one <c>TIME frame DT</c> line per frame with its unscaled length. The frame line closes the frame's
/// block, so a file cut anywhere replays whole frames only. The whole run is kept in memory in large chunks (steady
/// frames allocate nothing) so it can be saved at any moment; with a sink the same bytes also go to a file as the run
/// goes, flushed at least once a second.
/// </summary>
public sealed class InputRecorder : IInputRecorder, IDisposable
{
    const int ChunkSize = 1 << 20;
    const long FlushEveryMs = 1000;
    const int FlushAtBytes = 64 * 1024;

    readonly World world;
    readonly List<byte[]> chunks = new();
    readonly byte[][] keyNames = new byte[512][];
    byte[] block = new byte[4096];
    byte[] pending = new byte[FlushAtBytes * 2];
    int blockLength, pendingLength, lastChunkLength;
    Stream? sink;
    long lastFlush;
    // A signal handler may flush from another thread while a frame records.
    readonly object sinkGate = new();

    /// <param name="header">Comment lines that start the file (each starting with '#'), naming what the run needs to replay.</param>
    public InputRecorder(World world, string header)
    {
        this.world = world;
        foreach (Key k in KeyNames.All)
            if ((uint)k < keyNames.Length) keyNames[(int)k] = Encoding.ASCII.GetBytes(KeyNames.ScriptName(k));
        chunks.Add(new byte[ChunkSize]);
        Header = header.EndsWith('\n') ? header : header + "\n";
        byte[] h = Encoding.UTF8.GetBytes(Header);
        Append(h);
        world.Input.Recorder = this;
    }

    public string Header { get; }

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Bytes recorded so far (the header included).</summary>
    public long Length { get; private set; }

    /// <summary>From now on also writes to <paramref name="stream"/> (everything so far first). The recorder owns it.</summary>
    public void WriteTo(Stream stream)
    {
        lock (sinkGate)
        {
            sink = stream;
            CopyTo(stream);
            stream.Flush();
            lastFlush = Environment.TickCount64;
        }
    }

    /// <summary>Pushes what is pending to the sink and its file (at exit, before a crash is reported, once a second).</summary>
    public void Flush()
    {
        lock (sinkGate) FlushLocked();
    }

    void FlushLocked()
    {
        if (sink is null) return;
        if (pendingLength > 0)
        {
            sink.Write(pending, 0, pendingLength);
            pendingLength = 0;
        }
        if (sink is FileStream f) f.Flush(flushToDisk: false);
        else sink.Flush();
        lastFlush = Environment.TickCount64;
    }

    /// <summary>Writes the run so far, from the start, to <paramref name="path"/> (whole or not at all).</summary>
    public void SaveTo(string path) => SafeFile.Write(path, CopyTo);

    void CopyTo(Stream stream)
    {
        for (int i = 0; i < chunks.Count; i++)
            stream.Write(chunks[i], 0, i == chunks.Count - 1 ? lastChunkLength : ChunkSize);
    }

    void IInputRecorder.Record(double frameStart, ReadOnlySpan<InputEvent> events)
    {
        blockLength = 0;
        foreach (ref readonly InputEvent e in events) WriteEvent(frameStart, e);
        Number(frameStart);
        Text(" frame "u8);
        Number(world.Time.UnscaledDeltaTime);
        Text("\n"u8);
        Frames++;
        Append(new ReadOnlySpan<byte>(block, 0, blockLength));
        if (sink is null) return;
        lock (sinkGate)
        {
            if (sink is null) return;
            if (pendingLength + blockLength > pending.Length) FlushLocked();
            if (blockLength > pending.Length) sink.Write(block, 0, blockLength);
            else
            {
                block.AsSpan(0, blockLength).CopyTo(pending.AsSpan(pendingLength));
                pendingLength += blockLength;
            }
            if (pendingLength >= FlushAtBytes || Environment.TickCount64 - lastFlush >= FlushEveryMs) FlushLocked();
        }
    }

    void WriteEvent(double t, in InputEvent e)
    {
        Number(t);
        switch (e.Kind)
        {
            case InputEventKind.KeyDown: Key(" key down "u8, e.Code); break;
            case InputEventKind.KeyUp: Key(" key up "u8, e.Code); break;
            case InputEventKind.KeyPress: Key(" key press "u8, e.Code); break;
            case InputEventKind.MouseMove: Text(" mouse move "u8); Pair(e.X, e.Y); break;
            case InputEventKind.MouseAt: Text(" mouse at "u8); Pair(e.X, e.Y); break;
            case InputEventKind.MouseDown: Button(" mouse down "u8, e.Code); break;
            case InputEventKind.MouseUp: Button(" mouse up "u8, e.Code); break;
            case InputEventKind.MousePress: Button(" mouse press "u8, e.Code); break;
            case InputEventKind.MouseWheel:
                Text(" mouse wheel "u8);
                if (e.X == 0) Number(e.Y);
                else Pair(e.Y, e.X);
                break;
            case InputEventKind.TouchDown: Text(" touch down "u8); Number(e.Code); Text(" "u8); Pair(e.X, e.Y); break;
            case InputEventKind.TouchMove: Text(" touch move "u8); Number(e.Code); Text(" "u8); Pair(e.X, e.Y); break;
            case InputEventKind.TouchUp: Text(" touch up "u8); Number(e.Code); break;
            case InputEventKind.Text: Text(" text "u8); Number(e.Code); break;
            case InputEventKind.Screen: Text(" screen "u8); Pair(e.X, e.Y); break;
            default:
                Debug.Fail($"no script form for {e.Kind}");
                Text(" # unrecorded event"u8);
                break;
        }
        Text("\n"u8);
    }

    void Key(ReadOnlySpan<byte> prefix, int code)
    {
        if ((uint)code >= keyNames.Length || keyNames[code] is null)
        {
            // Not a key the scripts know (the feeds only deliver known ones): keep the line a comment.
            Text(" # unknown key "u8);
            Number(code);
            return;
        }
        Text(prefix);
        Text(keyNames[code]);
    }

    void Button(ReadOnlySpan<byte> prefix, int code)
    {
        Text(prefix);
        Text(ButtonBytes[(uint)code < ButtonBytes.Length ? code : 0]);
    }

    static readonly byte[][] ButtonBytes = Array.ConvertAll(InputScript.ButtonNames, Encoding.ASCII.GetBytes);

    void Pair(float a, float b)
    {
        Number(a);
        Text(" "u8);
        Number(b);
    }

    // Shortest round-trip forms, so the replay reads back the very same numbers.
    void Number(double v) { Room(32); v.TryFormat(block.AsSpan(blockLength), out int n, "R", CultureInfo.InvariantCulture); blockLength += n; }
    void Number(float v) { Room(32); v.TryFormat(block.AsSpan(blockLength), out int n, "R", CultureInfo.InvariantCulture); blockLength += n; }
    void Number(int v) { Room(16); v.TryFormat(block.AsSpan(blockLength), out int n, default, CultureInfo.InvariantCulture); blockLength += n; }

    void Text(ReadOnlySpan<byte> s)
    {
        Room(s.Length);
        s.CopyTo(block.AsSpan(blockLength));
        blockLength += s.Length;
    }

    void Room(int n)
    {
        if (blockLength + n > block.Length) Array.Resize(ref block, Math.Max(block.Length * 2, blockLength + n));
    }

    void Append(ReadOnlySpan<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            if (lastChunkLength == ChunkSize)
            {
                chunks.Add(new byte[ChunkSize]);
                lastChunkLength = 0;
            }
            int n = Math.Min(bytes.Length, ChunkSize - lastChunkLength);
            bytes[..n].CopyTo(chunks[^1].AsSpan(lastChunkLength));
            lastChunkLength += n;
            Length += n;
            bytes = bytes[n..];
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(world.Input.Recorder, this)) world.Input.Recorder = null;
        lock (sinkGate)
        {
            try
            {
                FlushLocked();
            }
            finally
            {
                sink?.Dispose();
                sink = null;
            }
        }
    }
}
