using Moto.Engine.Core;

namespace Moto.Engine.Audio;

/// <summary>
/// Advances every playing source and one-shot after the frame's updates and pushes the sounding
/// voices to <see cref="AudioOutput.Current"/>. Steady play allocates nothing.
/// </summary>
public sealed class AudioSystem : WorldModule
{
    private struct OneShot
    {
        public AudioSource Source;
        public AudioClip Clip;
        public float VolumeScale;
        public double Time;
        public int VoiceId;
        public bool JustStarted;
    }

    // Room for more sources sounding at once than a scene has (engine, skids, music, gates, crash…):
    // a sound starting mid-ride allocates nothing.
    private readonly List<AudioSource> _sources = new(64);
    private OneShot[] _oneShots = new OneShot[16];
    private int _oneShotCount;
    private AudioVoice[] _voices = new AudioVoice[32];
    private int _voiceCount;
    private int _nextVoiceId;

    public float ListenerVolume { get; internal set; } = 1f;
    public bool ListenerPaused { get; internal set; }
    /// <summary>The mixer group of every source that names none.</summary>
    public AudioMixerGroup? DefaultGroup { get; internal set; }

    /// <summary>The voices pushed at the end of the last frame.</summary>
    public ReadOnlySpan<AudioVoice> Voices => _voices.AsSpan(0, _voiceCount);

    public int OneShotCount => _oneShotCount;

    internal void Track(AudioSource source)
    {
        if (source.VoiceId == 0) source.VoiceId = ++_nextVoiceId;
        if (source.SystemSlot >= 0) return;
        source.SystemSlot = _sources.Count;
        _sources.Add(source);
    }

    internal void AddOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (_oneShotCount == _oneShots.Length) Array.Resize(ref _oneShots, _oneShots.Length * 2);
        _oneShots[_oneShotCount++] = new OneShot
        {
            Source = source, Clip = clip, VolumeScale = volumeScale, VoiceId = ++_nextVoiceId, JustStarted = true,
        };
    }

    internal void StopOneShots(AudioSource source)
    {
        for (int i = _oneShotCount - 1; i >= 0; i--)
            if (ReferenceEquals(_oneShots[i].Source, source)) RemoveOneShot(i);
    }

    // Behind a full-screen ad the paused game is silent; its voices go on from where they were once it resumes.
    public override bool RunsWhileCovered => true;

    public override void AfterLateUpdate(float deltaTime)
    {
        if (World.IsCovered)
        {
            AudioOutput.Current.Push(default);
            return;
        }
        Advance(World.Time.RealDeltaTime);
        // Said when something first tries to sound, so a host that opens its device late is not reported silent.
        if (_voiceCount > 0) AudioOutput.ReportSilence();
        AudioOutput.Current.Push(Voices);
    }

    public override void ComponentDestroyed(Component component)
    {
        if (component is not AudioSource source) return;
        StopOneShots(source);
        Untrack(source);
    }

    public override void Shutdown()
    {
        _voiceCount = 0;
        AudioOutput.Current.Push(default);
    }

    private bool Holds(AudioSource source) => ListenerPaused && !source.IgnoreListenerPause;

    private void Advance(float realDelta)
    {
        _voiceCount = 0;
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            if (!s.IsPlaying)
            {
                if (!s.IsPaused) Untrack(s);
                continue;
            }
            if (Holds(s)) continue;
            if (s.JustStarted) s.JustStarted = false;
            else if (!s.Advance(realDelta * (double)s.EffectivePitch))
            {
                Untrack(s);
                continue;
            }
            AddVoice(new AudioVoice(s.VoiceId, s.Generation, s.Clip!, s.Position, s.EffectiveVolume, s.EffectivePitch, s.Loop));
        }

        for (int i = _oneShotCount - 1; i >= 0; i--)
        {
            ref var shot = ref _oneShots[i];
            var s = shot.Source;
            if (Holds(s)) continue;
            if (shot.JustStarted) shot.JustStarted = false;
            else
            {
                shot.Time += realDelta * (double)s.EffectivePitch;
                if (shot.Time >= shot.Clip.Length)
                {
                    RemoveOneShot(i);
                    continue;
                }
            }
            AddVoice(new AudioVoice(shot.VoiceId, 0, shot.Clip, shot.Time, s.EffectiveVolume * shot.VolumeScale, s.EffectivePitch, false));
        }
    }

    private void AddVoice(in AudioVoice voice)
    {
        if (_voiceCount == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
        _voices[_voiceCount++] = voice;
    }

    private void Untrack(AudioSource source)
    {
        int slot = source.SystemSlot;
        if (slot < 0) return;
        int last = _sources.Count - 1;
        var moved = _sources[last];
        _sources[slot] = moved;
        moved.SystemSlot = slot;
        _sources.RemoveAt(last);
        source.SystemSlot = -1;
    }

    private void RemoveOneShot(int index)
    {
        _oneShots[index] = _oneShots[--_oneShotCount];
        _oneShots[_oneShotCount] = default;
    }
}
