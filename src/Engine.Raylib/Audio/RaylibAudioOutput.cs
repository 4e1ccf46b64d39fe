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
    private const float CentrePanCompensation = 1f / 0.6875f;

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
            // raylib and ALSA report a missing device themselves; our one line below says it instead.
            QuietAlsa();
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib_cs.Raylib.InitAudioDevice();
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                AudioOutput.ReportSilence("could not open the sound device");
                return NullAudioOutput.Instance;
            }
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var output = new RaylibAudioOutput { _stream = Raylib_cs.Raylib.LoadAudioStream(SampleRate, 32, 2) };
            if (!Raylib_cs.Raylib.IsAudioStreamValid(output._stream))
            {
                Raylib_cs.Raylib.CloseAudioDevice();
                AudioOutput.ReportSilence("the sound device refused a stream");
                return NullAudioOutput.Instance;
            }
            // raylib pans a centred stream down by its pan law (to 0.6875 on each side); undo it so the mix reaches the device as mixed.
            Raylib_cs.Raylib.SetAudioStreamVolume(output._stream, CentrePanCompensation);
            _open = output;
            Raylib_cs.Raylib.SetAudioStreamCallback(output._stream, &Fill);
            Raylib_cs.Raylib.PlayAudioStream(output._stream);
            AudioOutput.Use(output);
            Log.Info($"Audio: sound device open, {SampleRate} Hz stereo");
            return output;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            AudioOutput.ReportSilence($"sound device unavailable ({e.GetType().Name})");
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

    /// <summary>
    /// While the device looks for a sound card, ALSA prints a screenful of errors on a machine without
    /// one; a handler that ignores them keeps standard error clean. Not ALSA: nothing to do.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetAlsaErrorHandler(&IgnoreAlsaError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // The native handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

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
