using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Hosting;
using Moto.Engine.Raylib.Debug;
using Moto.Engine.Raylib.Rendering;
using Moto.Engine.Raylib.UI;
using Raylib_cs;
using Moto.Engine.UserInput;

namespace Moto.Engine.Raylib;

/// <summary>Settings of the windowed host.</summary>
public sealed class RaylibHostOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>Start borderless on the whole screen (<see cref="Platform.Device.ApplyDisplay"/> switches back).</summary>
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;
    public string Title { get; set; } = "Moto Stunts";
    /// <summary>The window's icon; null keeps the system's default.</summary>
    public Moto.Engine.Rendering.Texture? Icon { get; set; }
    /// <summary>TrueType font for the UI; null looks one up on the system.</summary>
    public string? FontPath { get; set; }
    /// <summary>Run as fast as possible instead of at the target frame rate (benchmarks).</summary>
    public bool Uncapped { get; set; }
    /// <summary>4× multisampling of the window. Off by default: cameras with a full-screen pass (the game's
    /// fogged views) draw into a single-sample texture anyway, the UI's edges are in its sprites, and the
    /// resolve costs a software renderer a sixth of its frame.</summary>
    public bool Antialias { get; set; }
    public int ShadowMapSize { get; set; } = 1024;
    /// <summary>Share of the window's width and height the cameras render at (see the scene renderer).</summary>
    public float RenderScale { get; set; } = 1f;
    /// <summary>Time each render pass with the GPU synchronised (benchmarks; slows the frame).</summary>
    public bool TimePasses { get; set; }
    /// <summary>Called after every frame with the pass statistics (benchmarks).</summary>
    public Action<RenderStats>? FrameRendered { get; set; }
}

/// <summary>
/// The windowed host: opens a resizable window, feeds raylib's input and clock to the frame loop,
/// draws the world (3D cameras, UI canvases, overlays) and takes screenshots for the command line.
/// F3 toggles the probe overlay, F4 the physics view; the close button ends the run cleanly. Full screen
/// follows <see cref="Platform.Device.ApplyDisplay"/> (the game's F11 and settings go through it).
/// </summary>
public static class RaylibHost
{
    public static int Run(HostSession session) => Run(session, new RaylibHostOptions());

    // How long a player waits for the first picture: from the process start, runtime boot included.
    private static void LogFirstFrame()
    {
        var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        Log.Info($"First frame drawn {since.TotalMilliseconds:F0} ms after the process started");
    }

    public static int Run(HostSession session, RaylibHostOptions options)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Antialias) flags |= ConfigFlags.Msaa4xHint;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display?)");
            session.Finish();
            return 1;
        }
        if (options.Icon != null) SetIcon(options.Icon);
        if (options.Fullscreen) Raylib_cs.Raylib.ToggleBorderlessWindowed();
        Audio.RaylibAudioOutput.TryOpen();
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(640, 360);
        int targetFrameRate = options.Uncapped ? 0 : Math.Max(0, GameTime.TargetFrameRate);
        Raylib_cs.Raylib.SetTargetFPS(targetFrameRate);

        using var frame = new WindowFrame(options);
        try
        {
            frame.Init();
            bool firstShown = true;
            frame.Shown = stats =>
            {
                if (firstShown) LogFirstFrame();
                firstShown = false;
                options.FrameRendered?.Invoke(stats);
            };
            var holding = new SwapHolding(targetFrameRate);
            session.TakeScreenshot = frame.Screenshot;
            // Devices first: the pointer position is the real mouse; a script's keys and axes join in.
            Input.Source = new UserInput.MergedInput(new RaylibInput(), session.ScriptInput);
            Platform.Device.ApplyDisplay = frame.Apply;
            int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
            Platform.Device.MonitorSize = (Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
            // A vibration is the gamepad's rumble; with no pad it does nothing.
            Platform.Device.Rumble = seconds =>
            {
                if (Raylib_cs.Raylib.IsGamepadAvailable(0)) Raylib_cs.Raylib.SetGamepadVibration(0, 1f, 1f, seconds);
            };
            HostSession.Current = session;
            bool firstFrame = true;
            // The delta is the real time between this host's own frames: raylib's frame time covers only
            // its last Begin/EndDrawing pair, and a benchmark draws an empty frame of its own in between.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            double lastFrameAt = 0;
            int sceneGeneration = Runtime.World.Scene.Generation;
            while (!session.ShouldStop)
            {
                if (Raylib_cs.Raylib.WindowShouldClose())
                {
                    session.RequestQuit();
                    break;
                }
                // Through the engine's input, so a script can switch them on for a screenshot. F11 is the
                // game's: it changes the kept full-screen setting, which comes back through ApplyDisplay.
                if (Input.GetKeyDown(UserInput.Key.F3)) frame.Overlay.Visible = !frame.Overlay.Visible;
                if (Input.GetKeyDown(UserInput.Key.F4)) frame.PhysicsView.Visible = !frame.PhysicsView.Visible;

                // The frame after a scene load would otherwise owe the whole build time: a burst of physics
                // steps before anything new has settled (an unsettled ragdoll flies apart in it).
                bool sceneJustLoaded = Runtime.World.Scene.Generation != sceneGeneration;
                sceneGeneration = Runtime.World.Scene.Generation;
                double now = clock.Elapsed.TotalSeconds;
                float lastFrameTook = (float)(now - lastFrameAt);
                float dt = firstFrame || sceneJustLoaded ? 1f / 60f : lastFrameTook;
                lastFrameAt = now;
                frame.Attach(Runtime.World, lastFrameTook);
                frame.HoldPicture = holding.Next(dt);
                session.BeforeFrame(dt);
                Raylib_cs.Raylib.BeginDrawing();
                Runtime.Frame(dt);
                // Screenshots read the finished back buffer, before it is swapped away.
                session.AfterFrame(dt);
                frame.EndFrame();
                firstFrame = false;
            }
            frame.ShowHeld();
        }
        catch (Exception e)
        {
            Log.Error("The window host stopped: " + e);
            session.ExitCode = session.ExitCode == 0 ? 1 : session.ExitCode;
        }
        finally
        {
            session.Finish();
            session.TakeScreenshot = null;
            HostSession.Current = null;
            Input.Source = new UserInput.VirtualInput();
        }
        frame.Dispose();
        Engine.Audio.AudioOutput.Reset();
        Raylib_cs.Raylib.CloseWindow();
        return session.ExitCode;
    }

    private static unsafe void SetIcon(Moto.Engine.Rendering.Texture icon)
    {
        // The window system copies the pixels during the call.
        fixed (byte* pixels = icon.Pixels)
        {
            var image = new Image { Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib_cs.Raylib.SetWindowIcon(image);
        }
    }
}
