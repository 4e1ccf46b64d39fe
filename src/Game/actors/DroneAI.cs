using System.Numerics;
using Moto.Engine.Animation;
using Moto.Engine.Core;
using Moto.Engine.Physics;

namespace Moto.Game.Actors;

/// <summary>
/// A drone that wanders through the air: it flies toward a random destination or hovers, choosing a
/// new plan when the plan's time runs out or it bumps into something. It touches nothing of the game.
/// </summary>
public sealed class DroneAI : Component
{
    public float Slip = 10f;
    public Vector3 moveDirection;
    public Animator? AnimationObject;
    public float Speed = 3f;
    public float AiDelayMax = 10f;
    public float AiDelayMin = 1f;
    public Vector3 targetPosition;
    public string RunPose = "Run";
    public string IdlePose = "Idle";
    public float minPositionX = 200f, maxPostionX = 200f;
    public float minPositionY = 30f, maxPostionY = 100f;
    public float minPositionZ = 200f, maxPositionZ = 200f;
    /// <summary>0 = fly toward the destination, 1 = hover.</summary>
    public int state;
    public float timethink;
    public CharacterMover? characterController;
    /// <summary>Seed of the drone's own dice, so a run plays the same every time.</summary>
    public int Seed = 1;

    private Random _dice = new(1);

    protected override void OnStart()
    {
        characterController = GetComponent<CharacterMover>();
        _dice = new Random(Seed);
    }

    /// <summary>A new destination, plan time and state.</summary>
    public void Plan()
    {
        targetPosition = new Vector3(
            Between(minPositionX, maxPostionX) + _dice.Next(2, 5),
            Between(minPositionY, maxPostionY) + _dice.Next(1, 4),
            Between(minPositionZ, maxPositionZ) + _dice.Next(2, 5));
        timethink = Between(AiDelayMin, AiDelayMax);
        state = _dice.Next(0, 2);
    }

    private float Between(float min, float max) => min + (max - min) * (float)_dice.NextDouble();

    protected override void OnFrame()
    {
        float dt = GameTime.DeltaTime;
        if (timethink <= 0f) Plan();
        else timethink -= dt;

        if (state == 0)
        {
            var toTarget = targetPosition - Transform.Position;
            var heading = toTarget.LengthSquared() > 1e-8f ? Vector3.Normalize(toTarget) : Vector3.Zero;
            moveDirection = Vector3.Lerp(moveDirection, heading, Math.Clamp(dt * Slip, 0f, 1f));
        }
        else if (state == 1)
        {
            moveDirection = Vector3.Zero;
        }
        characterController?.Move(moveDirection * Speed * dt);
    }

    protected override void OnMoverHit(MoverHit hit) => Plan();

    protected override void OnCollisionEnter(Collision collision) => Plan();
}
