using Raylib_cs;

namespace Farm.Desktop;

/// <summary>
/// Plays the engine's voices on the machine's sound device through Raylib. Short one-shots are uploaded once
/// per clip as a Raylib sound (with aliases when one clip plays several times at once); loops, long clips and
/// voices that start part-way in are streamed from the clip's samples, so the music and the engine hum loop
/// without a gap and follow their source's volume. When no device can be opened (a machine without a sound
/// card), that is logged once and every call is accepted in silence.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames per streaming buffer (Raylib keeps two): about 0.1 s at 44.1 kHz.</summary>
    public const int StreamChunkFrames = 4096;

    /// <summary>Clips longer than this are streamed rather than uploaded whole.</summary>
    public const float StreamAbove = 10f;

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (ClipSounds Clip, int Slot)> _sounds = new();
    private readonly Dictionary<int, StreamVoice> _streams = new();
    private readonly List<int> _ids = new();
    private readonly bool _ready;
    private bool _disposed;

    /// <summary>Opens the default sound device; <paramref name="log"/> hears whether that worked.</summary>
    public RaylibAudioBackend(Log? log = null)
    {
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (_ready) log?.Debug("Audio: sound device ready.");
        else log?.Warning("Audio: no sound device could be opened; the game plays silently.");
    }

    public bool IsAudible => _ready && !_disposed;

    public void Play(int voice, AudioClip clip, bool loop, float startTime, AudioVoiceState state)
    {
        if (!IsAudible || clip == null) return;
        Stop(voice);
        if (loop || startTime > 0.001f || clip.Length > StreamAbove)
        {
            var stream = new StreamVoice(clip, loop, startTime);
            stream.Apply(state);
            _streams[voice] = stream;
            return;
        }

        var sounds = SoundsOf(clip);
        int slot = sounds.Acquire();
        var sound = sounds.Instances[slot];
        ApplyToSound(sound, state);
        Raylib.PlaySound(sound);
        if (state.Paused) Raylib.PauseSound(sound);
        _sounds[voice] = (sounds, slot);
    }

    public void Change(int voice, AudioVoiceState state)
    {
        if (!IsAudible) return;
        if (_streams.TryGetValue(voice, out var stream))
        {
            stream.Apply(state);
            return;
        }

        if (!_sounds.TryGetValue(voice, out var entry)) return;
        var sound = entry.Clip.Instances[entry.Slot];
        bool wasPaused = entry.Clip.Paused[entry.Slot];
        ApplyToSound(sound, state);
        if (state.Paused && !wasPaused) Raylib.PauseSound(sound);
        else if (!state.Paused && wasPaused) Raylib.ResumeSound(sound);
        entry.Clip.Paused[entry.Slot] = state.Paused;
    }

    public void Stop(int voice)
    {
        if (!IsAudible) return;
        if (_streams.Remove(voice, out var stream))
        {
            stream.Dispose();
            return;
        }

        if (!_sounds.Remove(voice, out var entry)) return;
        Raylib.StopSound(entry.Clip.Instances[entry.Slot]);
        entry.Clip.Release(entry.Slot);
    }

    public void Tick(float realDeltaTime)
    {
        if (!IsAudible) return;
        foreach (var stream in _streams.Values) stream.Refill();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_ready) return;
        _ids.Clear();
        _ids.AddRange(_streams.Keys);
        foreach (var id in _ids) _streams[id].Dispose();
        _streams.Clear();
        _sounds.Clear();
        foreach (var clip in _clips.Values) clip.Unload();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var sounds))
        {
            sounds = new ClipSounds(clip);
            _clips.Add(clip, sounds);
        }

        return sounds;
    }

    private static void ApplyToSound(Sound sound, AudioVoiceState state)
    {
        Raylib.SetSoundVolume(sound, Math.Clamp(state.Volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, state.Pitch);
        Raylib.SetSoundPan(sound, RaylibPan(state.Pan));
    }

    // Raylib's pan is the left share, 0..1 with 0.5 the centre; ours runs from -1 (left) to 1 (right).
    private static float RaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    /// <summary>One clip uploaded as a sound, plus aliases sharing its samples for overlapping plays.</summary>
    private sealed class ClipSounds
    {
        public readonly List<Sound> Instances = new(2);
        public readonly List<bool> Busy = new(2);
        public readonly List<bool> Paused = new(2);

        public ClipSounds(AudioClip clip)
        {
            fixed (float* data = clip.Samples)
            {
                // Raylib copies the samples into its own buffer, so pinning them for the call is enough.
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Frames,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                Add(Raylib.LoadSoundFromWave(wave));
            }
        }

        public int Acquire()
        {
            for (int i = 0; i < Instances.Count; i++)
            {
                if (Busy[i]) continue;
                Busy[i] = true;
                Paused[i] = false;
                return i;
            }

            Add(Raylib.LoadSoundAlias(Instances[0]));
            Busy[^1] = true;
            return Instances.Count - 1;
        }

        public void Release(int slot)
        {
            Busy[slot] = false;
            Paused[slot] = false;
        }

        public void Unload()
        {
            for (int i = 0; i < Instances.Count; i++) Raylib.StopSound(Instances[i]);
            for (int i = 1; i < Instances.Count; i++) Raylib.UnloadSoundAlias(Instances[i]);
            if (Instances.Count > 0) Raylib.UnloadSound(Instances[0]);
            Instances.Clear();
        }

        private void Add(Sound sound)
        {
            Instances.Add(sound);
            Busy.Add(false);
            Paused.Add(false);
        }
    }

    /// <summary>A voice streamed from the clip's samples, wrapping at the end when it loops.</summary>
    private sealed class StreamVoice : IDisposable
    {
        private readonly AudioClip _clip;
        private readonly bool _loop;
        private readonly float[] _chunk;
        private readonly AudioStream _stream;
        private long _cursor;
        private bool _paused;

        public StreamVoice(AudioClip clip, bool loop, float startTime)
        {
            _clip = clip;
            _loop = loop;
            _chunk = new float[StreamChunkFrames * clip.Channels];
            _cursor = Math.Clamp((long)(startTime * clip.SampleRate), 0, clip.Frames);
            Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
            _stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
            Raylib.SetAudioStreamBufferSizeDefault(0);
            Refill();
            Raylib.PlayAudioStream(_stream);
        }

        public void Apply(AudioVoiceState state)
        {
            Raylib.SetAudioStreamVolume(_stream, Math.Clamp(state.Volume, 0f, 1f));
            Raylib.SetAudioStreamPitch(_stream, state.Pitch);
            Raylib.SetAudioStreamPan(_stream, RaylibPan(state.Pan));
            if (state.Paused == _paused) return;
            _paused = state.Paused;
            if (_paused) Raylib.PauseAudioStream(_stream);
            else Raylib.ResumeAudioStream(_stream);
        }

        /// <summary>Tops up whichever of the two buffers the device has finished with.</summary>
        public void Refill()
        {
            for (int k = 0; k < 2 && Raylib.IsAudioStreamProcessed(_stream); k++)
            {
                Fill();
                fixed (float* data = _chunk) Raylib.UpdateAudioStream(_stream, data, StreamChunkFrames);
            }
        }

        public void Dispose()
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
        }

        private void Fill()
        {
            var samples = _clip.Samples;
            int channels = _clip.Channels;
            int frames = _clip.Frames;
            int written = 0;
            while (written < StreamChunkFrames)
            {
                if (_cursor >= frames)
                {
                    if (!_loop || frames == 0)
                    {
                        Array.Clear(_chunk, written * channels, (StreamChunkFrames - written) * channels);
                        return;
                    }

                    _cursor = 0;
                }

                int run = (int)Math.Min(StreamChunkFrames - written, frames - _cursor);
                samples.Slice((int)_cursor * channels, run * channels).CopyTo(_chunk.AsSpan(written * channels));
                written += run;
                _cursor += run;
            }
        }
    }
}
