using Moto.Engine.Core;
using Moto.Game.Ads;

namespace Moto.Game.Frontend;

/// <summary>
/// The menu's own first-run panels, one at a time: none while the ads consent question is up, and after it
/// each in turn, the next once the one before is closed (listed first, shown first).
/// </summary>
public sealed class WaitForConsent : Component
{
    public SceneObject?[] Panels = [];

    private ConcentAndPolicy? _consent;
    private bool[] _held = [];

    /// <summary>The consent question is up: the menu leaves Escape to it.</summary>
    public bool Asking => _consent is { consentPanel.ActiveInHierarchy: true };

    protected override void OnStart()
    {
        _consent = SceneObject.FindComponent<ConcentAndPolicy>();
        _held = new bool[Panels.Length];
    }

    protected override void OnLateFrame()
    {
        bool showing = Asking;
        for (int i = 0; i < Panels.Length; i++)
        {
            var panel = Panels[i];
            if (panel == null || !panel.ActiveSelf) continue;
            if (showing)
            {
                _held[i] = true;
                panel.SetActive(false);
            }
            showing = true;
        }
        if (showing) return;
        for (int i = 0; i < Panels.Length; i++)
        {
            if (!_held[i]) continue;
            _held[i] = false;
            Panels[i]?.SetActive(true);
            return;
        }
    }
}
