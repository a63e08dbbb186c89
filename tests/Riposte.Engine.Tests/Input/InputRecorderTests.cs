using System.Text;
using Riposte.Engine.Core;
using Riposte.Engine.Input;

namespace Riposte.Engine.Tests.Input;

public sealed class InputRecorderTests
{
    static readonly InputEvent[] EveryKind =
    {
        InputEvent.KeyDown(Key.W), InputEvent.KeyUp(Key.LeftShift), InputEvent.KeyPress(Key.F9),
        InputEvent.MouseMove(0.1f, -1e-7f), InputEvent.MouseAt(640.5f, 359.25f),
        InputEvent.MouseDown(MouseButton.Left), InputEvent.MouseUp(MouseButton.Back), InputEvent.MousePress(MouseButton.Middle),
        InputEvent.Wheel(-1), new InputEvent(InputEventKind.MouseWheel, 0, 0.5f, 2),
        InputEvent.TouchDown(3, 1, 2), InputEvent.TouchMove(3, 1.5f, 2.5f), InputEvent.TouchUp(3),
        InputEvent.Text(0x4E2D), InputEvent.Screen(1024, 600),
    };

    [Fact]
    public void A_recording_reads_back_as_the_same_events_at_the_same_frames_and_frame_times()
    {
        using var world = new World();
        using var recorder = new InputRecorder(world, InputScript.RecordingMark + "\n# scene Empty");
        float[] dts = { 0.016f, 0.0333333f, 1e-4f, 0.25f, 0.0169999f };
        var starts = new List<double>();
        for (int i = 0; i < dts.Length; i++)
        {
            world.Input.Enqueue(EveryKind[i * 3]);
            world.Input.Enqueue(EveryKind[i * 3 + 1]);
            world.Input.Enqueue(EveryKind[i * 3 + 2]);
            starts.Add(world.Time.RealtimeAsDouble);
            world.Step(dts[i]);
        }
        using var ms = new MemoryStream();
        recorder.WriteTo(ms);
        InputScript script = InputScript.Parse(Encoding.UTF8.GetString(ms.ToArray()), "rec.txt");

        Assert.Equal(EveryKind, script.Events.Select(e => e.Event));
        Assert.Equal(dts, script.FrameTimes.Select(f => f.Seconds));
        Assert.Equal(starts, script.FrameTimes.Select(f => f.Time));
        for (int i = 0; i < EveryKind.Length; i++) Assert.Equal(starts[i / 3], script.Events[i].Time);
        Assert.Equal(dts.Length, recorder.Frames);
    }

    [Fact]
    public void A_file_cut_after_any_byte_replays_only_whole_frames()
    {
        using var world = new World();
        using var recorder = new InputRecorder(world, InputScript.RecordingMark);
        for (int i = 0; i < 4; i++)
        {
            world.Input.Enqueue(InputEvent.MouseMove(i, i));
            world.Input.Enqueue(InputEvent.KeyDown(Key.A + i));
            world.Step(0.02f);
        }
        using var ms = new MemoryStream();
        recorder.WriteTo(ms);
        byte[] all = ms.ToArray();
        int header = InputScript.RecordingMark.Length + 1;
        for (int cut = header; cut <= all.Length; cut++)
        {
            InputScript s = InputScript.Parse(Encoding.UTF8.GetString(all, 0, cut));
            int frames = s.FrameTimes.Count;
            // Every event of a frame that has its frame line; the frame being written may have some of its events.
            Assert.InRange(s.Events.Count, frames * 2, Math.Min(frames * 2 + 2, 8));
        }
    }

    [Fact]
    public void Steady_frames_record_without_allocating()
    {
        using var world = new World();
        using var recorder = new InputRecorder(world, InputScript.RecordingMark);
        recorder.WriteTo(new MemoryStream(1 << 22));   // the recorder owns it
        world.Step(1f / 60f);
        // The recorder alone, as the devices call it each frame (the world's own step is measured by its own tests).
        IInputRecorder r = recorder;
        InputEvent[] frame = { InputEvent.MouseMove(3.25f, -1.5f), InputEvent.KeyDown(Key.W), InputEvent.KeyUp(Key.W), InputEvent.Text(0x4E2D) };
        double t = 0;
        for (int i = 0; i < 200; i++, t += 1.0 / 60) r.Record(t, frame);
        recorder.Flush();   // the once-a-second flush runs on its own clock: compile its path before measuring
        // Under a loaded machine the counter now and then reports a few kilobytes no steady frame explains (seen once
        // in some thousand frames, with or without the recorder). A cost per frame would show in every round, so the
        // check passes when one round of 1,000 frames counts nothing. Five rounds stay inside the first 1 MiB chunk.
        var rounds = new List<long>();
        for (int round = 0; round < 5 && !rounds.Contains(0); round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++, t += 1.0 / 60) r.Record(t, frame);
            rounds.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(rounds.Contains(0), "bytes allocated per round of 1,000 frames: " + string.Join(", ", rounds));
        Assert.True(recorder.Length < 1 << 20, "the rounds outgrew the first chunk");
    }
}
