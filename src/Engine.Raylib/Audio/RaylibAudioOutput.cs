using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Moto.Engine.Audio;
using Moto.Engine.Diagnostics;
using Raylib_cs;

namespace Moto.Engine.Raylib.Audio;

/// <summary>
/// Sound through raylib's device: one float stereo stream that a feeder thread of its own keeps
/// topped up from a <see cref="VoiceMixer"/>, so playback depends neither on the frame rate nor on
/// the device thread ever entering managed code: a garbage collection, which halts every managed
/// thread, only eats into the stream's queued buffer instead of silencing the device.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const int SampleRate = 44100;
    /// <summary>Frames per stream buffer (two are queued): about 23 ms each, low latency yet room for a collection.</summary>
    private const int BufferFrames = 1024;
    private const float CentrePanCompensation = 1f / 0.6875f;

    private static RaylibAudioOutput? _open;

    private readonly VoiceMixer _mixer = new(SampleRate);
    private readonly float[] _block = new float[BufferFrames * 2];
    private AudioStream _stream;
    private Thread? _feeder;
    private volatile bool _closed;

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
            output.TopUp();
            Raylib_cs.Raylib.PlayAudioStream(output._stream);
            output._feeder = new Thread(output.Feed) { IsBackground = true, Priority = ThreadPriority.Highest, Name = "Audio feed" };
            output._feeder.Start();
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
        // Let the voices fade and the queued buffers play out so quitting does not click.
        _mixer.Submit([]);
        Thread.Sleep(3 * 1000 * BufferFrames / SampleRate + 5);
        _closed = true;
        _feeder?.Join();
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

    private void Feed()
    {
        while (!_closed)
        {
            TopUp();
            Thread.Sleep(2);
        }
    }

    /// <summary>Refills every stream buffer the device has finished with.</summary>
    private void TopUp()
    {
        while (Raylib_cs.Raylib.IsAudioStreamProcessed(_stream))
        {
            _mixer.Render(_block);
            fixed (float* data = _block) Raylib_cs.Raylib.UpdateAudioStream(_stream, data, BufferFrames);
        }
    }
}
