using System.Numerics;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Physics;
using Moto.Game.Foundation;

namespace Moto.Game.Run;

/// <summary>A coin on the track: pays <see cref="Value"/> into the level run when the player rides through it.</summary>
public sealed class CoinPickup : Component
{
    public int Value = 1;
    /// <summary>Degrees per second about the vertical axis.</summary>
    public float SpinSpeed = 180f;
    public AudioSource? PickSound;

    // Turns its model, the children, about the coin's upright axis. Turning its own object would turn its
    // trigger too, and the physics rebuilds a moved trigger on every step.
    protected override void OnFrame()
    {
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SpinSpeed * GameTime.DeltaTime * (MathF.PI / 180f));
        int count = Transform.ChildCount;
        if (count == 0) Transform.LocalRotation *= spin;
        for (int i = 0; i < count; i++)
        {
            var model = Transform.GetChild(i);
            model.LocalRotation = spin * model.LocalRotation;
        }
    }

    protected override void OnTriggerEnter(IContactCollider other)
    {
        if (!IsPlayer(other.Object)) return;
        gameManager.instance?.OnCoinsCount(Value);
        // Over one another: a line of coins taken in quick succession rings every one.
        PickSound?.PlayOneShot(PickSound.Clip);
        Object.SetActive(false);
    }

    private static bool IsPlayer(SceneObject o)
    {
        for (Transform? t = o.Transform; t != null; t = t.Parent)
            if (t.Object.CompareTag(Tags.Player)) return true;
        return false;
    }
}
