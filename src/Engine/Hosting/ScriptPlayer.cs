using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.UI;
using Moto.Engine.UserInput;

namespace Moto.Engine.Hosting;

/// <summary>Plays a parsed script into a virtual input source and the UI, on the session's unscaled clock,
/// so a frozen game still gets its input.</summary>
public sealed class ScriptPlayer
{
    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly VirtualInput _input;
    private readonly HostSession _session;
    private readonly List<(float Due, Action Release)> _releases = new();
    private int _next;

    public ScriptPlayer(IReadOnlyList<ScriptCommand> commands, VirtualInput input, HostSession session)
    {
        _commands = commands;
        _input = input;
        _session = session;
        session.FrameStarting += OnFrameStarting;
    }

    public bool IsDone => _next >= _commands.Count && _releases.Count == 0;

    private void OnFrameStarting(float now)
    {
        // Releases first: a tap or a click made last frame comes up now, held for exactly one frame.
        for (int i = 0; i < _releases.Count; i++)
        {
            if (_releases[i].Due > now) continue;
            _releases[i].Release();
            _releases.RemoveAt(i--);
        }
        while (_next < _commands.Count && _commands[_next].Time <= now + 1e-6f)
        {
            Run(_commands[_next++], now);
            if (_session.QuitRequested) return;
        }
    }

    private void Run(ScriptCommand c, float now)
    {
        switch (c.Verb)
        {
            case ScriptVerb.Down: _input.Press(c.Key); break;
            case ScriptVerb.Up: _input.Release(c.Key); break;
            case ScriptVerb.Tap:
                _input.Press(c.Key);
                _releases.Add((now, () => _input.Release(c.Key)));
                break;
            case ScriptVerb.Axis: SetAxis(c.Name, c.Value); break;
            case ScriptVerb.Click: Press(c, now, 0f); break;
            case ScriptVerb.Hold: Press(c, now, c.Value); break;
            case ScriptVerb.Screenshot: _session.Capture(c.Text); break;
            case ScriptVerb.Quit:
                Log.Info($"Script line {c.Line}: quit");
                _session.RequestQuit();
                break;
        }
    }

    private void SetAxis(string name, float value)
    {
        switch (name)
        {
            case "Horizontal": _input.SetAxis(PadAxis.LeftX, value); break;
            // The stick reads −1 when pushed up; "Vertical" is +1 up.
            case "Vertical": _input.SetAxis(PadAxis.LeftY, -value); break;
            default: _input.SetAxis(Enum.Parse<PadAxis>(name), value); break;
        }
    }

    // A hold of 0 seconds is a click: down now, up at the start of the next frame.
    private void Press(ScriptCommand c, float now, float seconds)
    {
        var obj = SceneObject.FindByPath(c.Text);
        if (obj == null) { Log.Error($"Script line {c.Line}: no object at '{c.Text}'"); return; }
        if (!obj.ActiveInHierarchy) { Log.Warning($"Script line {c.Line}: '{c.Text}' is inactive; not pressed"); return; }
        var target = obj.GetComponent<IPointerTarget>();
        if (target == null) { Log.Error($"Script line {c.Line}: '{c.Text}' has no control to press"); return; }
        // A player's click at the control's centre: a panel or an ad over it takes the press instead.
        if (target is UiBehaviour control && UiSystem.Current.PressAtCentre(control) is (var hit, false))
        {
            string lands = hit == null ? "nothing that takes the pointer" : $"'{PathOf(hit.Object)}'";
            Log.Error($"Script line {c.Line}: a click at the centre of '{c.Text}' lands on {lands}; not pressed");
            return;
        }
        target.PointerPress();
        _releases.Add((now + seconds, () =>
        {
            if (obj.IsDestroyed) return;
            target.PointerRelease(over: obj.ActiveInHierarchy);
        }));
    }

    private static string PathOf(SceneObject obj)
    {
        string path = obj.Name;
        for (var t = obj.Transform.Parent; t != null; t = t.Parent) path = t.Object.Name + "/" + path;
        return path;
    }
}
