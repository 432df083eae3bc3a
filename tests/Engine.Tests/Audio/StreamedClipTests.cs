using Quirelle.Engine.Audio;

namespace Quirelle.Engine.Tests.Audio;

public class StreamedClipTests
{
    /// <summary>A stream that yields 0, 1, 2, ... (scaled) from wherever it was last positioned.</summary>
    private sealed class CountingStream
    {
        public int Next;
        public readonly List<int> Positions = new();
        public int Reads;

        public void Read(float[] buffer)
        {
            Reads++;
            for (var i = 0; i < buffer.Length; i++) buffer[i] = Next++ / 100000f;
        }

        public void SetPosition(int frame)
        {
            Positions.Add(frame);
            Next = frame;
        }
    }

    [Fact]
    public void Playback_reads_in_order_and_repositions_only_on_jumps()
    {
        using var rig = new AudioTestRig();
        var stream = new CountingStream();
        var clip = AudioClip.Create("stream", 10000, 1, 48000, true, stream.Read, stream.SetPosition);
        var source = rig.Source(clip);
        source.Loop = true;
        source.Play();
        rig.Runtime.RunFrames(6); // 4800 frames: two chunks, read in order from the start

        Assert.Equal(new[] { 0 }, stream.Positions);
        var latest = new float[800];
        source.GetOutputData(latest, 0);
        Assert.Equal(4000 / 100000f, latest[0]);
        Assert.Equal(4799 / 100000f, latest[799]);

        source.Time = 0.1f; // frame 4800: no jump needed inside the current chunk
        rig.Runtime.Step();
        source.Time = 0.01f; // back to frame 480: the stream is repositioned
        rig.Runtime.Step();
        Assert.Equal(new[] { 0, 480 }, stream.Positions);
        source.GetOutputData(latest, 0);
        Assert.Equal(480 / 100000f, latest[0]);

        rig.Runtime.RunFrames(12); // passes the end of the 10000-frame clip and loops to 0
        Assert.Equal(new[] { 0, 480, 0 }, stream.Positions);
    }
}
