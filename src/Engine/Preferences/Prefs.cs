using Moto.Engine.Core;

namespace Moto.Engine.Preferences;

/// <summary>
/// The preferences store: text keys to 32-bit integers and floats. An absent integer reads 0.
/// Writes are visible at once; the backing store decides when they reach the disk. The store belongs to the running world.
/// </summary>
public static class Prefs
{
    public static PreferencesStore Store { get => Runtime.World.Preferences; set => Runtime.World.Preferences = value; }

    public static int GetInt(string key) => Store.GetInt(key);
    public static float GetFloat(string key) => Store.GetFloat(key);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
}
