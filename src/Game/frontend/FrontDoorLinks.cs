namespace Moto.Game.Frontend;

/// <summary>The addresses the front door opens. Neutral placeholders until the studio's pages exist.</summary>
public static class FrontDoorLinks
{
    /// <summary>The main menu's privacy policy.</summary>
    public const string PrivacyPolicy = "https://example.com/moto/privacy";
    /// <summary>The experience panel's "learn how" page about the player's data.</summary>
    public const string ExperiencePolicy = "https://example.com/moto/your-data";
    /// <summary>The store host; the app's page is /store/apps/details?id= the package identifier.</summary>
    public const string StoreHost = "https://store.example.com";

    public static string StoreLink => StoreHost + "/store/apps/details?id=" + Engine.Platform.Device.PackageIdentifier;
}
