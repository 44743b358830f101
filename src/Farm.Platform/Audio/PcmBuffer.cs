namespace Farm.Platform;

/// <summary>
/// A mixing buffer the synth renderers add into, mono or stereo. A looping buffer wraps what runs past
/// its end back to its start, so release tails carry over the seam and the loop plays without a jump.
/// </summary>
internal sealed class PcmBuffer
{
    private readonly float[] _left;
    private readonly float[]? _right;

    public PcmBuffer(double seconds, int rate, bool stereo = false, bool loop = false)
    {
        Rate = rate;
        Frames = Math.Max(1, (int)Math.Round(seconds * rate));
        Loop = loop;
        _left = new float[Frames];
        _right = stereo ? new float[Frames] : null;
    }

    public int Rate { get; }

    public int Frames { get; }

    public bool Loop { get; }

    public bool Stereo => _right != null;

    public int FrameAt(float seconds) => (int)MathF.Round(seconds * Rate);

    public float this[int frame] => _left[frame];

    /// <summary>Adds <paramref name="value"/> at <paramref name="frame"/>, panned (-1 left, 0 centre, 1 right) in a stereo buffer.</summary>
    public void Add(int frame, float value, float pan = 0f)
    {
        if (Loop)
        {
            while (frame >= Frames) frame -= Frames;
            while (frame < 0) frame += Frames;
        }
        else if ((uint)frame >= (uint)Frames)
        {
            return;
        }

        if (_right == null)
        {
            _left[frame] += value;
            return;
        }

        _left[frame] += pan > 0f ? value * (1f - pan) : value;
        _right[frame] += pan < 0f ? value * (1f + pan) : value;
    }

    /// <summary>The left (or only) channel, for reading a rendered note back.</summary>
    public float[] Mono => _left;

    /// <summary>Adds a rendered mono note at <paramref name="start"/>, scaled by <paramref name="gain"/> and panned.</summary>
    public void Mix(float[] note, int start, float gain, float pan = 0f)
    {
        float gl = pan > 0f ? gain * (1f - pan) : gain;
        float gr = pan < 0f ? gain * (1f + pan) : gain;
        for (int i = 0; i < note.Length;)
        {
            int frame = start + i;
            if (Loop)
            {
                while (frame >= Frames) frame -= Frames;
                while (frame < 0) frame += Frames;
            }
            else if (frame >= Frames)
            {
                return;
            }
            else if (frame < 0)
            {
                i -= frame;
                continue;
            }

            // Runs of frames up to the buffer's end, so the inner loop is a plain add.
            int run = Math.Min(note.Length - i, Frames - frame);
            var left = _left.AsSpan(frame, run);
            var src = note.AsSpan(i, run);
            for (int k = 0; k < run; k++) left[k] += src[k] * gl;
            if (_right != null)
            {
                var right = _right.AsSpan(frame, run);
                for (int k = 0; k < run; k++) right[k] += src[k] * gr;
            }

            i += run;
        }
    }

    /// <summary>Softens the whole buffer with a one-pole low-pass at <paramref name="cutoff"/> Hz.</summary>
    public void LowPass(float cutoff)
    {
        Filter(_left, cutoff);
        if (_right != null) Filter(_right, cutoff);
    }

    private void Filter(float[] data, float cutoff)
    {
        var lp = new OnePole(cutoff, Rate);
        // A loop is filtered twice round so the filter's state at the seam is the state it has in the middle.
        if (Loop)
        {
            for (int i = 0; i < data.Length; i++) lp.Low(data[i]);
        }

        for (int i = 0; i < data.Length; i++) data[i] = lp.Low(data[i]);
    }

    /// <summary>The finished clip: short fades at both ends (one-shots only) and the peak scaled to <paramref name="peak"/>.</summary>
    public AudioClip ToClip(string name, float peak = Synth.DefaultPeak)
    {
        if (!Loop)
        {
            Fade(_left);
            if (_right != null) Fade(_right);
        }

        float max = 0f;
        for (int i = 0; i < Frames; i++)
        {
            max = MathF.Max(max, MathF.Abs(_left[i]));
            if (_right != null) max = MathF.Max(max, MathF.Abs(_right[i]));
        }

        float gain = max > 1e-6f ? peak / max : 0f;
        if (_right == null)
        {
            var mono = new float[Frames];
            for (int i = 0; i < Frames; i++) mono[i] = _left[i] * gain;
            return new AudioClip(name, mono, 1, Rate);
        }

        var stereo = new float[Frames * 2];
        for (int i = 0; i < Frames; i++)
        {
            stereo[2 * i] = _left[i] * gain;
            stereo[2 * i + 1] = _right[i] * gain;
        }

        return new AudioClip(name, stereo, 2, Rate);
    }

    // Ramps at the edges so a clip never starts or stops on a step (a click).
    private void Fade(float[] data)
    {
        int fadeIn = Math.Min(Frames / 4, (int)(0.0015f * Rate));
        int fadeOut = Math.Min(Frames / 4, (int)(0.010f * Rate));
        for (int i = 0; i < fadeIn; i++) data[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) data[Frames - 1 - i] *= i / (float)fadeOut;
    }
}
