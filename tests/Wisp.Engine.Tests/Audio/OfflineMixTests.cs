/*
 * Checks that the offline mix turns played clips and elapsed time into a 16-bit WAV stream with
 * four bytes to a frame. The tests build a mix over a memory stream, start voices with Play, move
 * the clock with Advance, and then read its counters or the bytes left after Finish. Left and the
 * header checks rely on the fixed 44-byte header in front of the samples.
 */
using System.Buffers.Binary;
using Wisp.Engine.Audio;

namespace Wisp.Engine.Tests.Audio;

public class OfflineMixTests
{
    // A clip of a constant level at the mix's own rate keeps the expected samples obvious.
    private static AudioClip Level(float value, int samples, string name = "dc") =>
        new(name, Enumerable.Repeat(value, samples).ToArray(), OfflineMix.SampleRate);

    /// <summary>
    /// Skips the 44-byte header and takes the first two bytes of each four-byte frame, so index i
    /// is the frame number in the mix.
    /// </summary>
    private static short[] Left(MemoryStream file)
    {
        var bytes = file.ToArray();
        var left = new short[(bytes.Length - 44) / 4];
        for (int i = 0; i < left.Length; i++) left[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 4));
        return left;
    }

    [Fact]
    public void The_header_counts_what_was_written_and_nothing_is_written_after_the_finish()
    {
        // Half a second at 44100 is 22050 frames; the second Advance comes after Finish and must
        // add no bytes.
        var file = new MemoryStream();
        var mix = new OfflineMix(file);
        mix.Advance(0.5);
        mix.Finish();
        mix.Advance(1.0);
        var bytes = file.ToArray();
        Assert.Equal(44 + 22050 * 4, bytes.Length);
        // The size at offset 4 leaves out the first 8 bytes, and the one at offset 40 leaves out
        // the whole header.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(bytes.Length - 44, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
    }

    private sealed class FullDisk(int room) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            // The check counts from Length, not Position, so even overwriting bytes inside the
            // file needs spare room.
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }

    [Fact]
    public void A_file_that_cannot_take_more_is_given_up_with_its_reason_and_the_game_plays_on()
    {
        // The 100 spare bytes allow small rewrites of the header but not a sixth frame of 735 * 4
        // = 2940 bytes.
        var disk = new FullDisk(44 + 5 * 735 * 4 + 100); // room for five frames of 1/60 s
        var mix = new OfflineMix(disk);
        mix.Play(1, Level(0.5f, 100), 1f, 1f, true, 0f);
        for (int i = 0; i < 60; i++) mix.Advance(1.0 / 60.0); // no exception reaches the frame
        mix.Finish();
        Assert.Equal("No space left on device", mix.Failure);
        Assert.Equal(5 * 735, mix.FramesWritten);
        Assert.Equal(5 * 735 * 4, BinaryPrimitives.ReadInt32LittleEndian(disk.ToArray().AsSpan(40)));
    }

    [Fact]
    public void Frames_of_any_length_add_up_to_the_clock_without_drift()
    {
        var file = new MemoryStream();
        using var mix = new OfflineMix(file);
        // One frame is 306.25 samples; cutting each to 306 would lose 250 over the 1000 frames.
        for (int i = 0; i < 1000; i++) mix.Advance(1.0 / 144.0);
        Assert.Equal((long)Math.Round(1000 / 144.0 * OfflineMix.SampleRate), mix.FramesWritten);
    }

    [Theory]
    // start time, loop, samples heard of a 100-sample clip in 300
    [InlineData(0f, false, 100)]
    [InlineData(1f, false, 0)]      // starting past the end of a one-shot plays nothing
    [InlineData(1f, true, 300)]     // a loop started past its end wraps
    [InlineData(-1f, false, 100)]   // a start before the clip is its beginning
    public void Where_a_voice_starts_and_whether_it_loops_decide_what_is_heard(float startTime, bool loop, int heard)
    {
        var file = new MemoryStream();
        var mix = new OfflineMix(file);
        mix.Play(1, Level(0.5f, 100), 1f, 1f, loop, startTime);
        // A looping clip with no samples has no length to wrap by; it must add nothing and leave
        // voice 1 audible.
        mix.Play(2, new AudioClip("empty", [], 22050), 1f, 1f, true, 0f);
        mix.Advance(300.0 / OfflineMix.SampleRate);
        mix.Finish();
        Assert.Equal(heard, Left(file).Count(s => s != 0));
    }

    [Fact]
    public void Volume_master_and_clipping_are_applied_as_the_device_would()
    {
        var file = new MemoryStream();
        var mix = new OfflineMix(file);
        // 0.8 at volume 0.5 gives 0.4, and the master at 0.5 makes that 0.2. Each stretch is 100
        // frames, so 50, 150 and 250 fall in the middle of one.
        mix.Play(1, Level(0.8f, 1000), 0.5f, 1f, true, 0f);
        mix.Advance(100.0 / OfflineMix.SampleRate);
        mix.SetMasterVolume(0.5f);
        mix.Advance(100.0 / OfflineMix.SampleRate);
        mix.SetMasterVolume(1f);
        mix.Play(2, Level(0.9f, 1000), 1f, 1f, true, 0f);
        mix.Advance(100.0 / OfflineMix.SampleRate);
        mix.Finish();
        var left = Left(file);
        Assert.Equal((short)MathF.Round(0.4f * short.MaxValue), left[50]);
        Assert.Equal((short)MathF.Round(0.2f * short.MaxValue), left[150]);
        Assert.Equal(short.MaxValue, left[250]); // 0.4 + 0.9 held to full scale
        Assert.Equal(100, mix.ClippedFrames);
        // The peak is taken before the samples are held to full scale, so it shows by how much the
        // mix went over.
        Assert.Equal(1.3f, mix.Peak, 4);
    }
}
