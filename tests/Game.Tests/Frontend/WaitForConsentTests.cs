/*
 * Checks the order in which the menu's panels appear, with the consent question open or already
 * answered. A scene is built by hand from bare objects, WaitForConsent is handed two panels, and
 * frames are stepped while the active flags are read.
 */
using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Game.Foundation;
using Moto.Game.Ads;
using Moto.Game.Frontend;

namespace Moto.Game.Tests.Frontend;

/// <summary>The menu's first-run panels wait for the consent question, then come one at a time.</summary>
public sealed class WaitForConsentTests : WorldTest
{
    private static SceneObject Panel(string name, bool active)
    {
        var o = new SceneObject(name);
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// Both cases share the steps after the question. With asking true the panels must first be
    /// hidden, and closing the question releases the first one a frame later.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)] // answered on an earlier run
    public void The_panels_wait_for_the_answer_then_show_one_after_another(bool asking)
    {
        if (!asking) Prefs.SetInt(PrefKeys.ConsentSet, 0);
        var question = Panel("Consent", asking);
        new SceneObject("Ads").AddComponent<ConcentAndPolicy>().consentPanel = question;
        var (experience, privacy) = (Panel("Experience", true), Panel("Privacy", true));
        var wait = new SceneObject("Canvas").AddComponent<WaitForConsent>();
        wait.Panels = [experience, privacy];
        Frames(2);
        Assert.Equal(asking, wait.Asking);
        if (asking)
        {
            Assert.False(privacy.ActiveSelf || experience.ActiveSelf);
            question.SetActive(false);
            Frames(1);
        }
        Assert.True(experience.ActiveSelf);
        Assert.False(privacy.ActiveSelf);

        // Closing a panel is the signal for the next. Once the list is used up, two more frames
        // must bring neither panel back.
        experience.SetActive(false);
        Frames(1);
        Assert.True(privacy.ActiveSelf);
        privacy.SetActive(false);
        Frames(2);
        Assert.False(privacy.ActiveSelf || experience.ActiveSelf);
    }
}
