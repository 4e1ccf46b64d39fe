using Moto.Engine.Animation;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Physics;
using Moto.Engine.Platform;
using Moto.Engine.Rendering;
using Moto.Game.Foundation;

namespace Moto.Game.Actors;

/// <summary>
/// A doll that stands still until the player comes near, then screams, shakes the device and walks
/// to where the camera was at that moment, and vanishes when it gets there.
/// </summary>
public sealed class ScaryDollAI : Component
{
    public const string IdleState = "Scary Idle";
    public const string WalkState = "Scaary Walk";

    public NavAgent? Agent;
    public SceneObject? Player;
    /// <summary>The doll's animator; its object is the visible doll.</summary>
    public Animator? AnimObj;
    public AudioSource? ScaryScrem;
    public bool HasTarget;

    protected override void OnStart() => AnimObj?.Play(IdleState);

    protected override void OnTriggerEnter(IContactCollider other)
    {
        if (other.Object.CompareTag(Tags.Player) && Camera.Main is { } camera) SetTarget(camera.Transform);
    }

    public void SetTarget(Transform target)
    {
        Agent?.SetDestination(target.Position);
        HasTarget = true;
        ScaryScrem?.Play();
        // A scare shakes the device whatever the vibration switch says.
        Device.Vibrate();
        AnimObj?.Play(WalkState);
    }

    protected override void OnPhysicsStep()
    {
        if (!HasTarget || AnimObj == null || !AnimObj.Object.ActiveSelf || Agent == null) return;
        if (Agent.RemainingDistance <= Agent.StoppingDistance) AnimObj.Object.SetActive(false);
    }
}
