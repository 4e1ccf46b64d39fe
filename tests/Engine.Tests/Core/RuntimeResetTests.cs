/*
 * Fills the shared state of a run with values that differ from their defaults, calls ResetWorld
 * once, and checks that each has gone back. A new piece of global state needs a line both before
 * and after the reset to be covered.
 */
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Hosting;
using Moto.Engine.Platform;
using Moto.Engine.Preferences;
using Moto.Engine.UserInput;

namespace Moto.Engine.Tests.Core;

public class RuntimeResetTests : WorldTest
{
    [Fact]
    public void One_reset_starts_every_part_of_the_run_afresh()
    {
        Scenes.SetBuildList([new SceneEntry(0, "level", () => new SceneObject("thing"))]);
        Scenes.LoadNow(0);
        Prefs.SetInt("Cash", 5000);
        Device.Offline = true;
        Device.Platform = RuntimePlatform.Phone;
        int vibrations = 0;
        Device.Vibrated += _ => vibrations++;
        Probes.Set("run.state", "Pause");
        // Stores the current probe values as a kept level, so the reset has both live probes and
        // kept levels to clear.
        Probes.KeepLevel();
        HostSession.Current = new HostSession();
        Controls.Press(Key.Up);
        Frames(1);
        Assert.True(Input.GetKey(Key.Up));

        ResetWorld();
        // Raised after the reset, so a listener still attached from the old run would push the
        // count above zero.
        Device.Vibrate();
        Frames(1);

        Assert.Equal(0, Scenes.Count);
        Assert.Null(SceneObject.Find("thing"));
        Assert.False(Prefs.HasKey("Cash"));
        Assert.False(Device.Offline);
        Assert.Equal(RuntimePlatform.Desktop, Device.Platform);
        Assert.Equal(0, vibrations); // the old run's listeners are gone with it
        Assert.Empty(Probes.AllTexts);
        Assert.Empty(Probes.Levels);
        Assert.Null(HostSession.Current);
        Assert.True(Input.GetKey(Key.Up)); // the test's own input source is attached to the new world
    }
}
