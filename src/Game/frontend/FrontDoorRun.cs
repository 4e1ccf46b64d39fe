using Moto.Engine.Core;

namespace Moto.Game.Frontend;

/// <summary>What the front door counts over one run of the app (not saved): it goes with the running world.</summary>
internal sealed class FrontDoorRun : WorldModule
{
    public bool ExperienceShown;
    public int RateUsChecks;

    public static FrontDoorRun Current => Runtime.World.Module<FrontDoorRun>();
}
