namespace Farm.Platform;

/// <summary>
/// The backend of headless runs and of machines without a sound device: accepts every call, makes no sound,
/// and keeps track of what is playing, how loud and for how long, so tests can check it.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>How many of the latest clip names <see cref="RecentClips"/> keeps.</summary>
    public const int RecentCapacity = 256;

    private readonly List<SilentVoice> _voices = new();
    private readonly Stack<SilentVoice> _pool = new();
    private readonly string[] _recent = new string[RecentCapacity];
    private int _recentNext;
    private int _recentCount;

    public bool IsAudible => false;

    /// <summary>Voices playing or paused now, in the order they started.</summary>
    public IReadOnlyList<SilentVoice> Voices => _voices;

    /// <summary>Voices started since this backend was made.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The names of the latest clips started (at most <see cref="RecentCapacity"/>), oldest first.</summary>
    public IReadOnlyList<string> RecentClips
    {
        get
        {
            var list = new List<string>(_recentCount);
            int first = (_recentNext - _recentCount + RecentCapacity) % RecentCapacity;
            for (int i = 0; i < _recentCount; i++) list.Add(_recent[(first + i) % RecentCapacity]);
            return list;
        }
    }

    /// <summary>How many voices play the clip named <paramref name="clipName"/> now.</summary>
    public int CountPlaying(string clipName)
    {
        int n = 0;
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Clip.Name == clipName) n++;
        }

        return n;
    }

    /// <summary>The oldest voice playing the clip named <paramref name="clipName"/>, if any.</summary>
    public SilentVoice? Find(string clipName)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Clip.Name == clipName) return _voices[i];
        }

        return null;
    }

    public void ClearHistory()
    {
        _recentCount = 0;
        _recentNext = 0;
        PlayCount = 0;
    }

    public void Play(int voice, AudioClip clip, bool loop, float startTime, AudioVoiceState state)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Stop(voice);
        var v = _pool.Count > 0 ? _pool.Pop() : new SilentVoice();
        v.Id = voice;
        v.Clip = clip;
        v.Loop = loop;
        v.State = state;
        v.Time = Math.Max(0f, startTime);
        v.Elapsed = 0;
        _voices.Add(v);
        PlayCount++;
        _recent[_recentNext] = clip.Name;
        _recentNext = (_recentNext + 1) % RecentCapacity;
        if (_recentCount < RecentCapacity) _recentCount++;
    }

    public void Change(int voice, AudioVoiceState state)
    {
        int i = IndexOf(voice);
        if (i >= 0) _voices[i].State = state;
    }

    public void Stop(int voice)
    {
        int i = IndexOf(voice);
        if (i < 0) return;
        _pool.Push(_voices[i]);
        _voices.RemoveAt(i);
    }

    public void Tick(float realDeltaTime)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.State.Paused) continue;
            v.Elapsed += realDeltaTime;
            v.Time += realDeltaTime * v.State.Pitch;
            double length = v.Clip.LengthAsDouble;
            if (v.Loop && length > 0 && v.Time >= length) v.Time %= length;
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < _voices.Count; i++) _pool.Push(_voices[i]);
        _voices.Clear();
    }

    private int IndexOf(int voice)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Id == voice) return i;
        }

        return -1;
    }
}
