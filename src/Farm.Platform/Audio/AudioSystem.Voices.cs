/*
 * Keeps the list of live voices and carries each one from start to end. StartVoice fills a pooled
 * or new voice, lists it, counts it on its source and hands it to the backend; Advance then moves
 * the listed voices on by each frame's time. Voices leave the list through End, which tells
 * backend and source and returns the voice to the pool. The backend knows a voice by its id, and
 * Sent holds the last state given to it.
 */
namespace Farm.Platform;

public sealed partial class AudioSystem
{
    private readonly List<AudioVoice> _voices = new(DefaultVoiceLimit + 8);
    private readonly Stack<AudioVoice> _pool = new();
    private int _nextId = 1;
    private long _serial;

    /// <summary>
    /// Returns null, leaving the source's count untouched, when the limit is reached and no voice
    /// can be stolen.
    /// </summary>
    internal AudioVoice? StartVoice(AudioSource source, AudioClip clip, bool loop, bool main, float volumeScale, double startTime, bool paused = false)
    {
        if (_voices.Count >= _voiceLimit && !StealOldestOneShot())
        {
            RefusedVoices++;
            return null;
        }

        var v = _pool.Count > 0 ? _pool.Pop() : new AudioVoice();
        v.Id = _nextId++;
        v.Source = source;
        v.Clip = clip;
        v.Loop = loop;
        v.Main = main;
        v.VolumeScale = volumeScale;
        v.Position = Math.Clamp(startTime, 0, clip.LengthAsDouble);
        v.Paused = paused;
        v.Fresh = Engine.InFrame;
        v.Serial = _serial++;
        // Source, volume scale and pause must be set by now, as StateOf reads them.
        v.Sent = StateOf(v);
        _voices.Add(v);
        source.VoiceCount++;
        _backend.Play(v.Id, clip, loop, (float)v.Position, v.Sent);
        return v;
    }

    /// <summary>Plays the voice again from <paramref name="position"/> (a seek, or a change of looping), under a new id.</summary>
    internal void Restart(AudioVoice v, double position)
    {
        _backend.Stop(v.Id);
        v.Id = _nextId++;
        v.Position = Math.Clamp(position, 0, v.Clip.LengthAsDouble);
        v.Sent = StateOf(v);
        _backend.Play(v.Id, v.Clip, v.Loop, (float)v.Position, v.Sent);
    }

    internal void StopVoicesOf(AudioSource source)
    {
        // Backwards, since End fills the gap with the last voice, which has then already been
        // checked.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (i < _voices.Count && _voices[i].Source == source) End(_voices[i]);
        }
    }

    internal void StopVoice(AudioVoice v)
    {
        if (_voices.Contains(v)) End(v);
    }

    internal void PauseVoicesOf(AudioSource source, bool paused)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Source != source || v.Paused == paused) continue;
            v.Paused = paused;
            Send(v);
        }
    }

    private void Advance(float dt)
    {
        // Backwards, because ending a voice moves the last one into its place.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (i >= _voices.Count) continue;
            var v = _voices[i];
            if (!v.Source.Alive())
            {
                End(v);
                continue;
            }

            if (!v.Paused)
            {
                // Paused voices skip this, so one started paused stays fresh until its first
                // unpaused step.
                if (v.Fresh) v.Fresh = false;
                else v.Position += dt * (double)v.Source.Pitch;
            }

            double length = v.Clip.LengthAsDouble;
            if (v.Position >= length)
            {
                if (!v.Loop || length <= 0)
                {
                    End(v);
                    continue;
                }

                // Keeps the overshoot: in a 2 s loop, 1.9 s plus 0.1 s at pitch 2 gives 2.1 s,
                // which wraps to 0.1 s.
                v.Position %= length;
            }

            Send(v);
        }
    }

    private void Send(AudioVoice v)
    {
        var state = StateOf(v);
        if (state == v.Sent) return;
        v.Sent = state;
        _backend.Change(v.Id, state);
    }

    private AudioVoiceState StateOf(AudioVoice v)
    {
        float volume = EffectiveVolume(v.Source, out float pan) * v.VolumeScale;
        return new AudioVoiceState(volume, v.Source.Pitch, pan, v.Paused);
    }

    /// <summary>
    /// Compares serials because End reorders the list.
    /// </summary>
    private bool StealOldestOneShot()
    {
        AudioVoice? oldest = null;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Loop && (oldest == null || v.Serial < oldest.Serial)) oldest = v;
        }

        if (oldest == null) return false;
        StolenVoices++;
        End(oldest);
        return true;
    }

    private void End(AudioVoice v)
    {
        int i = _voices.IndexOf(v);
        if (i < 0) return;
        int last = _voices.Count - 1;
        _voices[i] = _voices[last];
        _voices.RemoveAt(last);
        _backend.Stop(v.Id);
        var source = v.Source;
        source.VoiceEnded(v);
        // Checked after VoiceEnded has lowered the count; the object is only queued here, and
        // DestroyFinished destroys it later.
        if (source.DestroyWhenDone && source.VoiceCount == 0 && !_finished.Contains(source.GameObject)) _finished.Add(source.GameObject);
        // Cleared so that a pooled voice does not keep its source or clip in memory.
        v.Source = null!;
        v.Clip = null!;
        _pool.Push(v);
    }
}
