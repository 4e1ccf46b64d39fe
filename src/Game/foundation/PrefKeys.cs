namespace Moto.Game.Foundation;

/// <summary>
/// Every key of the preferences store, in one place. Keys are case-sensitive; two keys that differ
/// by one letter ("EquipedItem", "EquipeItem") are different keys.
/// </summary>
public static class PrefKeys
{
    public const string FirstPlay = "FirstPlay";
    public const string Level_Number = "Level_Number";
    public const string Level_Completed = "Level_Completed";
    public const string SceneNumber = "SceneNumber";
    public const string Env = "Env";
    public const string Cash = "Cash";
    public const string EquipedItem = "EquipedItem";
    public const string Speed = "Speed";
    public const string EquipeItem = "EquipeItem";
    public const string CurrentItem = "CurrentItem";
    public const string Music = "Music";
    public const string Sound = "Sound";
    public const string Vibration = "Vibration";
    public const string G_Sound = "G_Sound";
    public const string G_Music = "G_Music";
    public const string FirstTime = "FirstTime";
    public const string Privacy = "Privacy";
    public const string Consent = "Consent";
    public const string RateUsDone = "RateUsDone";
    public const string ConsentSet = "ConsentSet";
    public const string Demo = "Demo";
    public const string CarTutorial = "CarTutorial";
    public const string RoboTutorial = "RoboTutorial";
    /// <summary>Float: the autopilot's speeds times this (1 when absent), so test rides of one level can differ.</summary>
    public const string AutopilotPace = "AutopilotPace";

    /// <summary>"levels_" m "_" i: 1 once level index <paramref name="level"/> of mode <paramref name="mode"/> is unlocked.</summary>
    public static string Levels(int mode, int level) => "levels_" + mode + "_" + level;

    /// <summary>"BuyItem_" i: 1 once item i is owned (vehicles and rider items share this key space).</summary>
    public static string BuyItem(int item) => "BuyItem_" + item;

    /// <summary>The bare decimal key written beside "BuyItem_" i when a vehicle is bought.</summary>
    public static string VehicleBought(int vehicle) => vehicle.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
