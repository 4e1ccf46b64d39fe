using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Raylib.Debug;
using Moto.Engine.Raylib.Rendering;
using Moto.Engine.Raylib.UI;
using Raylib_cs;

namespace Moto.Engine.Raylib;

/// <summary>What the window draws each frame, in loop step 7: 3D cameras, UI canvases, then overlays.</summary>
internal sealed class WindowFrame : IDisposable
{
    private readonly RaylibHostOptions _options;
    private readonly GpuResources _gpu = new();
    private readonly Fonts _fonts = new();
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly Action _present;
    private float _lastFrameTook;
    private bool _held;
    private bool _disposed;

    public WindowFrame(RaylibHostOptions options)
    {
        _options = options;
        // Stats can be passed here because property initialisers run before the constructor body.
        _scene = new SceneRenderer(_gpu, Stats) { ShadowMapSize = options.ShadowMapSize, RenderScale = options.RenderScale };
        _ui = new UiRenderer(_gpu, _fonts);
        _present = Present;
        Stats.SyncPasses = options.TimePasses;
    }

    public RenderStats Stats { get; } = new();
    /// <summary>Whether the frame being drawn holds its picture until the next one starts (see <see cref="Hosting.SwapHolding"/>).</summary>
    public bool HoldPicture { get; set; }
    /// <summary>Called once each frame's picture is on the screen, with that frame's statistics.</summary>
    public Action<RenderStats>? Shown { get; set; }
    public ProbeOverlay Overlay { get; } = new();
    public PhysicsView PhysicsView { get; } = new();

    /// <summary>Switches full screen, window size and vsync, and the renderer's scale and shadow map, at once.</summary>
    public void Apply(Platform.DisplayMode mode)
    {
        bool fullscreen = Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        // The raylib call only flips the state, so it runs just when the window's real state
        // differs from the wanted one; calling it regardless would leave full screen when full
        // screen was asked for.
        if (mode.Fullscreen != fullscreen) Raylib_cs.Raylib.ToggleBorderlessWindowed();
        if (!mode.Fullscreen && (Raylib_cs.Raylib.GetScreenWidth() != mode.Width || Raylib_cs.Raylib.GetScreenHeight() != mode.Height))
            Raylib_cs.Raylib.SetWindowSize(mode.Width, mode.Height);
        if (mode.VSync) Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        _scene.RenderScale = mode.RenderScale;
        _scene.ShadowMapSize = mode.ShadowMapSize;
        Log.Info($"Display: {(mode.Fullscreen ? "full screen" : $"{mode.Width}×{mode.Height} window")}, vsync {(mode.VSync ? "on" : "off")}, render scale {mode.RenderScale:0.##}, shadows {mode.ShadowMapSize}");
    }

    public void Init()
    {
        _gpu.Init();
        _fonts.Load(_options.FontPath);
        _scene.Init();
    }

    /// <summary>Hooks this frame into the world (again after a world reset); <paramref name="lastFrameTook"/> is the
    /// real time the host's previous frame took, whatever time it gave the game.</summary>
    public void Attach(World world, float lastFrameTook)
    {
        _lastFrameTook = lastFrameTook;
        world.Present = _present;
    }

    /// <summary>Ends the frame after the world's: shows the picture and waits for the target rate, or, holding it,
    /// only takes in the input; either way the input for the next frame is read here.</summary>
    public void EndFrame()
    {
        if (_held) Raylib_cs.Raylib.PollInputEvents();
        else Show(paced: true);
    }

    /// <summary>Shows a held picture, once the GL has finished it.</summary>
    public void ShowHeld()
    {
        if (!_held) return;
        _held = false;
        Show(paced: false);
    }

    // Paced, raylib's end of drawing also waits for the target rate and reads the input.
    private void Show(bool paced)
    {
        Stats.Begin(RenderPass.Swap);
        if (paced) Raylib_cs.Raylib.EndDrawing();
        else Raylib_cs.Raylib.SwapScreenBuffer();
        Stats.End(RenderPass.Swap);
        Shown?.Invoke(Stats);
    }

    private void Present()
    {
        // The last picture goes up before this one is drawn over its buffer.
        ShowHeld();
        Stats.Reset();
        _gpu.BeginFrame(GameTime.FrameCount);
        int w = Raylib_cs.Raylib.GetRenderWidth(), h = Raylib_cs.Raylib.GetRenderHeight();
        _scene.Render(w, h);
        Stats.Begin(RenderPass.Ui);
        _ui.Render();
        Stats.End(RenderPass.Ui);
        Stats.Begin(RenderPass.Overlay);
        PhysicsView.Draw(_fonts);
        Overlay.Draw(_fonts, Stats, _lastFrameTook);
        // Flush raylib's batch now, so a screenshot taken before the swap holds the UI too.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (HoldPicture)
        {
            // Started now, the GL finishes the picture while the next frame updates.
            Gl.Flush();
            _held = true;
        }
        Stats.End(RenderPass.Overlay);
    }

    public bool Screenshot(string path)
    {
        try
        {
            // Making the path absolute first gives a bare name such as "shot.png" the current
            // directory as its folder.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            bool ok = Raylib_cs.Raylib.ExportImage(image, path);
            // The image's pixels are native memory that the garbage collector does not free.
            Raylib_cs.Raylib.UnloadImage(image);
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Screenshot {path}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _scene.Dispose();
        _fonts.Dispose();
        _gpu.Dispose();
    }
}
