using Moto.Engine.Core;
using Moto.Game.Ads;

namespace Moto.Game.Frontend;

/// <summary>
/// Keeps the menu's own first-run panels out of sight while the ads consent question is up, and brings back
/// the ones that were showing once it is answered: a first run sees one panel at a time.
/// </summary>
public sealed class WaitForConsent : Component
{
    public SceneObject?[] Panels = [];

    private ConcentAndPolicy? _consent;
    private bool[] _held = [];
    private bool _holding;

    protected override void OnStart()
    {
        _consent = SceneObject.FindComponent<ConcentAndPolicy>();
        _held = new bool[Panels.Length];
        if (_consent == null) Enabled = false;
    }

    protected override void OnLateFrame()
    {
        bool asking = _consent is { consentPanel.ActiveInHierarchy: true };
        if (asking == _holding) return;
        _holding = asking;
        for (int i = 0; i < Panels.Length; i++)
        {
            var panel = Panels[i];
            if (panel == null) continue;
            if (asking)
            {
                _held[i] = panel.ActiveSelf;
                panel.SetActive(false);
            }
            else if (_held[i]) panel.SetActive(true);
        }
    }
}
