namespace Moto.Engine.Audio;

/// <summary>
/// Mixes the pushed voices into interleaved stereo floats. Each voice keeps its own resampling
/// cursor, so pitch changes glide and loops wrap on the exact sample. Volume and pitch ramp over a
/// rendered block (no zipper noise); a voice that disappears fades out over one block.
/// <see cref="Submit"/> runs on the game thread and <see cref="Render"/> on the device's thread.
/// </summary>
public sealed class VoiceMixer
{
    private struct Playing
    {
        public AudioClip Clip;
        public int Id;
        public int Generation;
        public double Cursor;
        public float Gain, TargetGain;
        public double Step, TargetStep;
        public bool Loop;
        /// <summary>Frames of fade-in still to go after joining a sound in the middle.</summary>
        public int Joining;
        public bool Ended;
        public bool Seen;
    }

    /// <summary>The loudest the mix may get before the limiter turns it down.</summary>
    public const float Ceiling = 0.95f;
    /// <summary>Seconds for the limiter to come back most of the way (63 %) after a loud moment.</summary>
    private const float LimiterRelease = 0.3f;
    private const int LimiterAttackFrames = 32;
    /// <summary>About 6 ms at 44.1 kHz: too short to blunt an attack, long enough not to click.</summary>
    private const int JoinFrames = 256;
    private const float SilentStart = 0.01f;

    private readonly object _gate = new();
    private float _limiterGain = 1f;
    private AudioVoice[] _pending = new AudioVoice[64];
    private int _pendingCount;
    private bool _pendingChanged;
    private Playing[] _playing = new Playing[64];
    private int _playingCount;

    public VoiceMixer(int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Voices being mixed (fading ones included); for diagnostics.</summary>
    public int ActiveVoices
    {
        get { lock (_gate) return _playingCount; }
    }

    public void Submit(ReadOnlySpan<AudioVoice> voices)
    {
        lock (_gate)
        {
            if (_pending.Length < voices.Length) _pending = new AudioVoice[Math.Max(voices.Length, _pending.Length * 2)];
            Array.Clear(_pending, voices.Length, Math.Max(0, _pendingCount - voices.Length));
            voices.CopyTo(_pending);
            _pendingCount = voices.Length;
            _pendingChanged = true;
        }
    }

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, right…) with the mix.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        lock (_gate)
        {
            if (_pendingChanged) Reconcile();
            for (int i = _playingCount - 1; i >= 0; i--)
            {
                ref var v = ref _playing[i];
                MixVoice(ref v, stereo, frames);
                if (v.Gain <= 0f && v.TargetGain <= 0f && !v.Seen) RemovePlaying(i);
            }
        }
        Limit(stereo, frames);
    }

    /// <summary>
    /// Keeps a loud mix under <see cref="Ceiling"/> by turning the whole mix down (fast) and back up
    /// (slowly) instead of clipping it; quiet mixes pass untouched. The clamp after it only catches
    /// the first samples of a sudden peak.
    /// </summary>
    private void Limit(Span<float> stereo, int frames)
    {
        float peak = 0f;
        foreach (float s in stereo) peak = MathF.Max(peak, MathF.Abs(s));
        float safe = peak > Ceiling ? Ceiling / peak : 1f;
        float recovered = _limiterGain + (1f - _limiterGain) * (1f - MathF.Exp(-frames / (LimiterRelease * SampleRate)));
        float target = MathF.Min(safe, recovered);
        if (target < 1f || _limiterGain < 1f)
        {
            int ramp = target < _limiterGain ? Math.Min(frames, LimiterAttackFrames) : frames;
            for (int f = 0; f < frames; f++)
            {
                float g = f < ramp ? _limiterGain + (target - _limiterGain) * (f + 1) / ramp : target;
                stereo[2 * f] *= g;
                stereo[2 * f + 1] *= g;
            }
            _limiterGain = target;
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    private void Reconcile()
    {
        _pendingChanged = false;
        for (int i = 0; i < _playingCount; i++) _playing[i].Seen = false;
        for (int p = 0; p < _pendingCount; p++)
        {
            ref readonly var voice = ref _pending[p];
            int slot = FindPlaying(voice.Id);
            if (slot < 0)
            {
                slot = AddPlaying();
                _playing[slot] = new Playing { Id = voice.Id, Generation = voice.Generation - 1 };
            }
            bool jumps = _playing[slot].Generation != voice.Generation || !ReferenceEquals(_playing[slot].Clip, voice.Clip);
            // A restart leaves the old sound to fade out over a block instead of cutting it off.
            if (jumps && _playing[slot].Clip != null && _playing[slot].Gain > 0f && !_playing[slot].Ended)
            {
                int tail = AddPlaying();
                _playing[tail] = _playing[slot];
                _playing[tail].Id = 0; // never pushed again, so it fades and is dropped
            }
            ref var v = ref _playing[slot];
            v.Seen = true;
            v.TargetGain = voice.Volume;
            v.TargetStep = voice.Pitch * (double)voice.Clip.SampleRate / SampleRate;
            v.Loop = voice.Loop;
            if (jumps)
            {
                v.Clip = voice.Clip;
                v.Generation = voice.Generation;
                v.Cursor = voice.Position * voice.Clip.SampleRate;
                v.Step = v.TargetStep;
                v.Ended = false;
                v.Gain = voice.Volume;
                // A sound that starts from silence starts at full level (crisp attacks); one joined where it
                // is not silent (a loop from the top, a resume, a seek) fades in briefly instead of stepping.
                v.Joining = StartsFromSilence(voice.Clip, v.Cursor) ? 0 : JoinFrames;
            }
        }
        for (int i = 0; i < _playingCount; i++)
            if (!_playing[i].Seen) _playing[i].TargetGain = 0f;
    }

    private static bool StartsFromSilence(AudioClip clip, double cursor)
    {
        int frame = (int)cursor;
        if (frame >= clip.FrameCount) return true;
        for (int c = 0; c < clip.Channels; c++)
            if (MathF.Abs(clip.Samples[frame * clip.Channels + c]) > SilentStart) return false;
        return true;
    }

    private int AddPlaying()
    {
        if (_playingCount == _playing.Length) Array.Resize(ref _playing, _playing.Length * 2);
        return _playingCount++;
    }

    private int FindPlaying(int id)
    {
        for (int i = 0; i < _playingCount; i++)
            if (_playing[i].Id == id) return i;
        return -1;
    }

    private void RemovePlaying(int index)
    {
        _playing[index] = _playing[--_playingCount];
        _playing[_playingCount] = default;
    }

    private static void MixVoice(ref Playing v, Span<float> stereo, int frames)
    {
        var clip = v.Clip;
        int length = clip.FrameCount;
        if (v.Ended || length == 0)
        {
            v.Gain = v.TargetGain;
            return;
        }
        float[] samples = clip.Samples;
        int channels = clip.Channels;
        float gain = v.Gain, gainStep = (v.TargetGain - v.Gain) / frames;
        double step = v.Step, stepStep = (v.TargetStep - v.Step) / frames;
        double cursor = v.Cursor;
        for (int f = 0; f < frames; f++)
        {
            if (cursor >= length)
            {
                if (!v.Loop)
                {
                    v.Ended = true;
                    break;
                }
                cursor %= length;
            }
            int i0 = (int)cursor;
            float t = (float)(cursor - i0);
            int i1 = i0 + 1;
            if (i1 >= length) i1 = v.Loop ? 0 : i0;
            float left, right;
            if (channels == 1)
            {
                left = right = samples[i0] + (samples[i1] - samples[i0]) * t;
            }
            else
            {
                int a = i0 * channels, b = i1 * channels;
                left = samples[a] + (samples[b] - samples[a]) * t;
                right = samples[a + 1] + (samples[b + 1] - samples[a + 1]) * t;
            }
            float g = gain;
            if (v.Joining > 0) g *= 1f - (float)v.Joining-- / JoinFrames;
            stereo[2 * f] += left * g;
            stereo[2 * f + 1] += right * g;
            gain += gainStep;
            step += stepStep;
            cursor += step;
        }
        v.Cursor = cursor;
        v.Gain = v.TargetGain;
        v.Step = v.TargetStep;
    }
}
