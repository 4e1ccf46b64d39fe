using System.Globalization;
using Moto.Engine.Core;
using Moto.Engine.Platform;
using Moto.Engine.UI;

namespace Moto.Game.Settings;

/// <summary>
/// The display and ghost half of the settings panel: full screen, window size, render quality, vsync and the
/// ghost of the best run. Every change is kept and applied at once; opening the panel shows what is in force.
/// </summary>
public sealed class DisplaySettingsPanel : Component
{
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    public UiToggle? FullscreenToggle;
    public UiToggle? VSyncToggle;
    public UiToggle? GhostToggle;
    public UiText? SizeText;
    public UiText? QualityText;

    protected override void OnCreated()
    {
        if (FullscreenToggle != null) FullscreenToggle.Changed += on => Change(DesktopSettings.Current with { Fullscreen = on });
        if (VSyncToggle != null) VSyncToggle.Changed += on => Change(DesktopSettings.Current with { VSync = on });
        if (GhostToggle != null) GhostToggle.Changed += on => Change(DesktopSettings.Current with { Ghost = on });
    }

    private DesktopSettings? _shown;

    protected override void OnEnabled() => Refresh();

    // The settings may change behind the open panel (F11).
    protected override void OnFrame()
    {
        if (!ReferenceEquals(_shown, DesktopSettings.Current)) Refresh();
    }

    public void NextSize() => StepSize(1);
    public void PreviousSize() => StepSize(-1);
    public void NextQuality() => StepQuality(1);
    public void PreviousQuality() => StepQuality(-1);

    // Only the sizes that fit on the screen are offered; a size set by hand in the file steps to the first of them.
    private void StepSize(int step)
    {
        var screen = Device.MonitorSize;
        var sizes = WindowSizes.Where(w => screen is not { } m || (w.Width <= m.Width && w.Height <= m.Height)).ToArray();
        if (sizes.Length == 0) return;
        var s = DesktopSettings.Current;
        int at = Array.IndexOf(sizes, (s.Width, s.Height));
        var next = at < 0 ? sizes[0] : sizes[(at + step + sizes.Length) % sizes.Length];
        Change(s with { Width = next.Width, Height = next.Height, Fullscreen = false });
    }

    private void StepQuality(int step)
    {
        int count = Enum.GetValues<RenderQuality>().Length;
        var s = DesktopSettings.Current;
        Change(s with { Quality = (RenderQuality)(((int)s.Quality + step + count) % count) });
    }

    private void Change(DesktopSettings settings)
    {
        DesktopSettings.Change(settings);
        Refresh();
    }

    private void Refresh()
    {
        var s = DesktopSettings.Current;
        _shown = s;
        FullscreenToggle?.SetIsOnWithoutNotify(s.Fullscreen);
        VSyncToggle?.SetIsOnWithoutNotify(s.VSync);
        GhostToggle?.SetIsOnWithoutNotify(s.Ghost);
        if (SizeText != null) SizeText.Text = string.Create(CultureInfo.InvariantCulture, $"{s.Width} × {s.Height}");
        if (QualityText != null) QualityText.Text = s.Quality.ToString().ToUpperInvariant();
    }
}
