using Moto.Engine.Core;
using Moto.Engine.Platform;
using Moto.Engine.Preferences;
using Moto.Game.Foundation;

namespace Moto.Game.Frontend;

/// <summary>A one-time panel about the player's experience and data; it counts as shown the moment it opens.</summary>
public sealed class Experience : Component
{
    /// <summary>Shown in this run of the app.</summary>
    public static bool IsOnce
    {
        get => FrontDoorRun.Current.ExperienceShown;
        set => FrontDoorRun.Current.ExperienceShown = value;
    }

    public SceneObject? panel;

    protected override void OnStart()
    {
        if (IsOnce || Prefs.GetInt(PrefKeys.Consent) != 0) return;
        panel?.SetActive(true);
        IsOnce = true;
        Prefs.SetInt(PrefKeys.Consent, 1);
    }

    public void I_Agree() => panel?.SetActive(false);

    public void Not_Agree() => panel?.SetActive(false);

    public void LearnHow() => Device.OpenUrl(FrontDoorLinks.ExperiencePolicy);
}
