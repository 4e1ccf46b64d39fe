using System.Numerics;
using Moto.Engine.Animation;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Physics;

namespace Moto.Game.Bike;

/// <summary>
/// The rider on the bike: feeds the animator, pins hands and feet to the grips and pegs, throws the
/// rider off as a ragdoll on a head-on crash or a hazard, and seats them again afterwards.
/// </summary>
public sealed class BikeAnimation : Component
{
    public sealed class IKPointsClass
    {
        public Transform? rightHand, leftHand, rightFoot, leftFoot;
    }

    public Animator? animator;
    public bool ikActive;
    public float RestTime = 5f;
    public IKPointsClass IKPoints = new();
    public SceneObject? myBike;
    public SceneObject? player;
    public SceneObject? eventPoint;
    public AudioSource? crashSound;
    public RigidBody? bikeRigidbody;
    public BikeControl? BikeScript;
    public Vector3 myPosition;
    public Quaternion myRotation = Quaternion.Identity;
    public float timer;
    public float steer;
    public float speed;
    public float groundedTime;
    public bool grounded = true;
    public bool IsOnLava;

    private static readonly Vector3 AirborneProbe = Vector3.Normalize(new Vector3(0f, -0.25f, 1f));
    private static readonly Vector3 ReseatForce = new(0f, 10000f, 0f);
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<HingeJoint> _joints = new();
    // The limbs' rest pose under their parents: a thrown ragdoll pulls its joints apart, and the
    // animator turns the limbs but does not move them back.
    private readonly List<(Vector3 Position, Quaternion Rotation)> _limbRest = new();
    private bool _limbsMoved = true;
    // Off the bike as a ragdoll, its joints formed for this throw.
    private bool _thrown;

    protected override void OnCreated()
    {
        var bike = myBike ?? throw new InvalidOperationException($"'{Object.Name}' has no bike set");
        var rider = player ?? throw new InvalidOperationException($"'{Object.Name}' has no rider set");
        BikeScript = bike.GetComponent<BikeControl>();
        animator = rider.GetComponent<Animator>();
        myPosition = rider.Transform.LocalPosition;
        myRotation = rider.Transform.LocalRotation;
        rider.CollectInChildren(_bodies, false);
        rider.CollectInChildren(_colliders, false);
        rider.CollectInChildren(_joints, false);
        foreach (var b in _bodies) _limbRest.Add((b.Transform.LocalPosition, b.Transform.LocalRotation));
        DisableRagdoll(true);
        bikeRigidbody = bike.GetComponent<RigidBody>();
    }

    /// <summary>True makes the rider a free ragdoll; false hands the bones back to the animator.</summary>
    public void DisableRagdoll(bool active)
    {
        foreach (var b in _bodies)
            if (b.Object.ActiveInHierarchy) b.IsKinematic = !active;
        foreach (var c in _colliders)
            if (c.Object.ActiveInHierarchy) c.Enabled = active;
    }

    protected override void OnFrame()
    {
        float dt = GameTime.DeltaTime;
        var bike = BikeScript!;
        if (timer != 0f) timer = Mathx.MoveToward(timer, 0f, dt);

        if (bike.hardImpact != Vector3.Zero)
        {
            if (!IsOnLava) Throw(OverTheBars(bike.hardImpact));
            bike.hardImpact = Vector3.Zero;
        }
        // The probe sees what is a metre ahead: the bike meets it within a step, and a rider sent on
        // at the bike's speed would slam into it limbs first.
        if (!IsOnLava && CrashProbeHit(bike)) Throw(OverTheBars(bikeRigidbody?.Velocity ?? Vector3.Zero));
        else if (!IsOnLava && LyingOnItsBack(bike, dt)) Throw();

        if (timer == 0f && !IsOnLava) Reseat();

        if (animator == null || !animator.Enabled) return;
        steer = bike.speed > 50f && grounded && !IsOnLava ? bike.steer : Mathx.MoveToward(steer, 0f, 10f * dt);
        if (bike.grounded && !IsOnLava)
        {
            grounded = true;
            groundedTime = 2f;
        }
        else
        {
            groundedTime = Mathx.MoveToward(groundedTime, 0f, 10f * dt);
            if (groundedTime == 0f) grounded = false;
        }
        speed = bike.currentGear <= 0 && (bike.Backward || IsOnLava) ? -bike.speed : bike.speed;
        animator.SetFloat("speed", speed);
        animator.SetFloat("right", steer);
        animator.SetBool("grounded", grounded);
    }

    /// <summary>Seconds a bike lies over on its back, nearly still, before it counts as a crash.</summary>
    public const float OnItsBackTime = 1.5f;
    private float _onItsBack;

    // A landing can leave the bike on its back with the rider still aboard: nothing would ever right it
    // (it lay there until the clock ran out), so it is the crash it looks like.
    private bool LyingOnItsBack(BikeControl bike, float dt)
    {
        bool over = player!.Transform.Parent != null && bike.Transform.Up.Y < -0.2f && MathF.Abs(bike.speed) < 5f;
        _onItsBack = over ? _onItsBack + dt : 0f;
        return _onItsBack >= OnItsBackTime;
    }

    private bool CrashProbeHit(BikeControl bike)
    {
        var probe = eventPoint!.Transform;
        Vector3 dir = bike.grounded ? probe.Forward : probe.TransformDirection(AirborneProbe);
        if (!Physics.Raycast(probe.Position, dir, out RayHit hit, 1f, Physics.DefaultMask)) return false;
        if (bike.speed <= 150f) return false;
        var hitObject = hit.Object;
        if (hitObject.Transform.Root == Transform.Root) return false;
        return hitObject.Tag != "CP" && hitObject.Tag != "Finish";
    }

    private void Throw() => Throw(null);

    // Head-on into something solid: the rider goes up and over the bars.
    private static Vector3 OverTheBars(Vector3 closing) =>
        Vector3.UnitY * MathF.Min(0.3f * closing.Length(), 9f) + closing * 0.08f;

    /// <param name="kick">The velocity an impact sends the rider off with; without one a rider still
    /// aboard leaves with the bike's.</param>
    private void Throw(Vector3? kick)
    {
        var rider = player!.Transform;
        if (rider.Parent != null)
        {
            if (crashSound != null)
            {
                crashSound.Stop();
                crashSound.Play();
            }
            rider.SetParent(null, true);
        }
        DisableRagdoll(true);
        if (!_thrown)
        {
            // The joints formed in the rest pose; thrown from the riding pose they would wrench the limbs
            // back to it. Connecting them again forms them afresh where the limbs are now. Only once a
            // throw: the probe keeps hitting the wall for a few frames, and joints formed again on a
            // ragdoll in flight would keep whatever the last step pulled apart.
            foreach (var j in _joints) j.ConnectedBody = j.ConnectedBody;
            kick ??= bikeRigidbody?.Velocity ?? Vector3.Zero;
            _thrown = true;
        }
        // Thrown, not dropped: the limbs leave with the bike's speed, or as the impact sends them.
        if (kick is { } velocity)
            foreach (var b in _bodies)
                if (!b.IsKinematic) b.Velocity = velocity;
        if (animator != null) animator.Enabled = false;
        _limbsMoved = true;
        BikeScript!.crash = true;
        timer = RestTime;
    }

    private void Reseat()
    {
        _thrown = false;
        if (animator != null) animator.Enabled = true;
        DisableRagdoll(false);
        var rider = player!.Transform;
        var body = BikeScript!.bikeSetting.MainBody!.Transform;
        if (rider.Parent != body) rider.SetParent(body, false);
        rider.LocalPosition = myPosition;
        rider.LocalRotation = myRotation;
        if (_limbsMoved)
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                var limb = _bodies[i].Transform;
                limb.LocalPosition = _limbRest[i].Position;
                limb.LocalRotation = _limbRest[i].Rotation;
            }
            _limbsMoved = false;
        }
        if (BikeScript.crash)
        {
            bikeRigidbody?.AddForce(ReseatForce, ForceMode.Force);
            BikeScript.TurnUpright(Transform.EulerAngles.Y);
            BikeScript.crash = false;
        }
    }

    protected override void OnInverseKinematics(int layer)
    {
        if (animator == null || !animator.Enabled) return;
        if (!IkWeights.Apply(animator, ikActive)) return;
        Pin(AvatarGoal.LeftHand, IKPoints.leftHand);
        if (speed <= -1f) return; // rolling backwards: the right hand and the feet follow the animation
        Pin(AvatarGoal.RightHand, IKPoints.rightHand);
        Pin(AvatarGoal.RightFoot, IKPoints.rightFoot);
        if (BikeScript!.speed > 30f) Pin(AvatarGoal.LeftFoot, IKPoints.leftFoot);
    }

    private void Pin(AvatarGoal goal, Transform? point)
    {
        if (point == null) return;
        animator!.SetIKPosition(goal, point.Position);
        animator.SetIKRotation(goal, point.Rotation);
    }

    /// <summary>A hazard (water, lava) threw the rider off; they stay off until revived.</summary>
    public void OnPlayerLava()
    {
        IsOnLava = true;
        Throw();
    }

    public void OnPlayerRevive()
    {
        IsOnLava = false;
        Reseat();
    }
}
