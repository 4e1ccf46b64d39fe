using System.Globalization;
using System.Text.Json;
using Moto.Engine.Hosting;

namespace Moto.Content.Tests.Runs;

/// <summary>The report of a headless run, read the way a test asks for it.</summary>
public sealed record RunReport(JsonElement Root)
{
    public int Pref(string key) => Root.GetProperty("preferences").TryGetProperty(key, out var v) ? v.GetInt32() : 0;
    public double Probe(string name) => Root.GetProperty("probes").GetProperty(name).GetDouble();
    public string Text(string name) => Root.GetProperty("probes").GetProperty(name).GetString()!;
    public string[] Errors => Root.GetProperty("errors").EnumerateArray().Select(e => e.GetString()!).ToArray();
}

/// <summary>Plays a scene headless through the normal launcher, from a script and saved keys in a folder of the test's.</summary>
public static class HeadlessRun
{
    /// <param name="scene">The scene to start in; null starts in the first scene, as the game does.</param>
    /// <param name="options">More command-line options (for example --ads).</param>
    public static RunReport Play(TempFolder dir, string? scene, string script, string? prefs, float? seconds = null, params string[] options)
    {
        File.WriteAllText(dir.File("ride.txt"), script);
        if (prefs != null) File.WriteAllText(dir.File("prefs.json"), prefs);
        var args = new List<string>
        {
            "--headless", "--script", dir.File("ride.txt"),
            "--prefs", dir.File("prefs.json"), "--report", dir.File("report.json"), "--log", dir.File("run.log"),
        };
        if (scene != null) args.AddRange(["--scene", scene]);
        args.AddRange(options);
        if (seconds is { } s) args.AddRange(["--seconds", s.ToString(CultureInfo.InvariantCulture)]);
        args.AddRange(options);
        int exit = AppLauncher.Run(HostOptions.Parse([.. args]), BuildList.Scenes, windowedHost: null);
        Assert.Equal(0, exit);
        var report = new RunReport(JsonDocument.Parse(File.ReadAllBytes(dir.File("report.json"))).RootElement);
        Assert.Empty(report.Errors);
        return report;
    }
}
