/*
 * Builds the settings object alone and works out one volume row's layout by hand, placing track,
 * knob and percent figure in turn, so that the knob's visible top can be compared with the bottom
 * of the figure's line.
 */
using Moto.Engine.Core;
using Moto.Engine.UI;

namespace Moto.Content.Tests.Flow;

/// <summary>The settings panel's rows as the player sees them.</summary>
public sealed class SettingsPanelTests : WorldTest
{
    // The knob's ball fills its texture from 4/64 to 58/64 of the height (the rest is its shadow's fade).
    private const float BallTop = 4f / 64f;

    [Theory]
    [InlineData("SoundVolume")]
    [InlineData("MusicVolume")]
    public void A_volume_sliders_knob_stays_below_its_percent_figure(string slider)
    {
        Scenes.SoundSettings.Build();
        var row = SceneObject.FindByPath($"{Scenes.SoundSettings.ObjectName}/SettingsCanvas/Settings/Panel/SoundColumn/{slider}")!;
        var rowSize = row.GetComponent<UiRect>()!.Size;
        var rowRect = new Rect(0f, 0f, rowSize.X, rowSize.Y);
        var track = row.Transform.Find("Track")!.Object;
        var trackRect = track.GetComponent<UiRect>()!.Place(rowRect);
        // The knob is placed in a rectangle that starts at zero, so its Y counts from the track's
        // top and the track's own Y is added below.
        var knob = track.Transform.Find("Handle")!.Object.GetComponent<UiRect>()!.Place(new Rect(0f, 0f, trackRect.Width, trackRect.Height));
        float ballTop = trackRect.Y + knob.Y + knob.Height * BallTop;

        var value = row.Transform.Find("Value")!.Object;
        var figure = value.GetComponent<UiRect>()!.Place(rowRect);
        // Y grows downwards; the line is taken as one font size tall about the box's centre.
        float lineBottom = figure.Center.Y + value.GetComponent<UiText>()!.FontSize / 2f;
        Assert.True(ballTop >= lineBottom, $"the knob's top at {ballTop} rises over the figure's line, down to {lineBottom}");
    }
}
