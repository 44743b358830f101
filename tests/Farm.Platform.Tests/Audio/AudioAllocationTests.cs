/*
 * Checks that a warmed-up audio frame allocates no managed memory while a looping spatial source
 * moves, a shared source is replayed and one-shots overlap it.
 */
namespace Farm.Platform.Tests.Audio;

public class AudioAllocationTests
{
    [Fact]
    public void Warm_frames_with_moving_loops_replays_and_one_shots_allocate_nothing()
    {
        var rig = AudioRig.Create();
        rig.Listener(Vector3.Zero);
        var engine = rig.Source(AudioRig.Clip("Engine", 1f), s => { s.Loop = true; s.Spatial = true; });
        var shared = rig.Source(AudioRig.Clip("Click", 0.1f), s => s.PlayOnAwake = false);
        var ding = AudioRig.Clip("Ding", 0.05f);
        int frame = 0;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++, frame++)
            {
                engine.Transform.Position = new Vector3(frame % 30, 0f, 2f);
                engine.Volume = 0.5f + 0.5f * (frame % 7) / 7f;
                if (frame % 10 == 0) shared.Play();
                if (frame % 5 == 0) shared.PlayOneShot(ding, 0.5f);
                rig.Host.RunFrame();
            }
        }

        // The first 120 frames let buffers grow and code compile. The frame counter runs on into
        // the measured batch, which again holds 12 replays and 24 one-shots.
        Frames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty measurement: the loop must still have been playing.
        Assert.True(engine.IsPlaying);
    }
}
