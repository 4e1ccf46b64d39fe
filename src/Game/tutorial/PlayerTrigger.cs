using Moto.Engine.Core;
using Moto.Engine.Physics;
using Moto.Game.Foundation;

namespace Moto.Game.Tutorial;

/// <summary>Runs <see cref="Entered"/> when a collider tagged "Player" enters this object's trigger.</summary>
public sealed class PlayerTrigger : Component
{
    public event Action? Entered;

    protected override void OnTriggerEnter(IContactCollider other)
    {
        if (other.Object.CompareTag(Tags.Player)) Entered?.Invoke();
    }
}
