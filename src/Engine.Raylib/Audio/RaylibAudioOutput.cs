using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Moto.Engine.Audio;
using Moto.Engine.Diagnostics;
using Raylib_cs;

namespace Moto.Engine.Raylib.Audio;

/// <summary>
/// Sound through raylib's device: one float stereo stream whose callback pulls the mix from a
/// <see cref="VoiceMixer"/> on the device's thread, so playback does not depend on the frame rate.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const int SampleRate = 44100;
    /// <summary>Frames per device buffer: about 23 ms, low latency without starving under load.</summary>
    private const int BufferFrames = 1024;

    // The native callback has no user pointer, so it reaches the open output through this field.
    private static RaylibAudioOutput? _open;

    private readonly VoiceMixer _mixer = new(SampleRate);
    private AudioStream _stream;
    private bool _closed;

    private RaylibAudioOutput() { }

    public string Name => "raylib";

    /// <summary>
    /// Opens the default sound device and makes it <see cref="AudioOutput.Current"/>. With no device
    /// the game stays silent on the null output after one log line.
    /// </summary>
    public static IAudioOutput TryOpen()
    {
        if (_open != null) return _open;
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                Log.Warning("Audio: could not open the sound device, running silent");
                return NullAudioOutput.Instance;
            }
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var output = new RaylibAudioOutput { _stream = Raylib_cs.Raylib.LoadAudioStream(SampleRate, 32, 2) };
            if (!Raylib_cs.Raylib.IsAudioStreamValid(output._stream))
            {
                Raylib_cs.Raylib.CloseAudioDevice();
                Log.Warning("Audio: the sound device refused a stream, running silent");
                return NullAudioOutput.Instance;
            }
            _open = output;
            Raylib_cs.Raylib.SetAudioStreamCallback(output._stream, &Fill);
            Raylib_cs.Raylib.PlayAudioStream(output._stream);
            AudioOutput.Use(output);
            Log.Info($"Audio: sound device open, {SampleRate} Hz stereo");
            return output;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            Log.Warning($"Audio: sound device unavailable ({e.GetType().Name}), running silent");
            return NullAudioOutput.Instance;
        }
    }

    public void Push(ReadOnlySpan<AudioVoice> voices)
    {
        if (!_closed) _mixer.Submit(voices);
    }

    public void Close()
    {
        if (_closed) return;
        _closed = true;
        // Let the voices fade for a couple of device buffers so quitting does not click.
        _mixer.Submit([]);
        Thread.Sleep(2 * 1000 * BufferFrames / SampleRate + 5);
        Raylib_cs.Raylib.StopAudioStream(_stream);
        Raylib_cs.Raylib.UnloadAudioStream(_stream);
        Raylib_cs.Raylib.CloseAudioDevice();
        if (ReferenceEquals(_open, this)) _open = null;
        if (ReferenceEquals(AudioOutput.Current, this)) AudioOutput.Reset();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var target = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (_open is { } output) output._mixer.Render(target);
            else target.Clear();
        }
        catch
        {
            // An exception must never unwind into the native device thread.
            target.Clear();
        }
    }
}
